using System.Text.Json;

namespace Client.Launch;

/// <summary>The publisher SDK's login record: <c>account</c>, <c>DeviceID</c> and <c>token</c>, all text.</summary>
internal sealed record ChannelLogin(string account, string DeviceID, string token)
{
    /// <summary>The record, or none when the text is not JSON or lacks a text field.</summary>
    public static ChannelLogin? Parse(string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            return root.ValueKind == JsonValueKind.Object
                && Text(root, "account") is { } account
                && Text(root, "DeviceID") is { } device
                && Text(root, "token") is { } token
                ? new ChannelLogin(account, device, token)
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Stores the account and device id of a valid login record in <see cref="SDKManager"/> and gives its token (a
    /// line that says the login succeeded, without the token); an invalid record is logged and gives none.
    /// </summary>
    public static string? Store(string? json, string channel)
    {
        if (Parse(json) is not { } login)
        {
            Engine.Core.Log.Error(channel + ".OnLoginSucceed: the login record is not valid");
            return null;
        }

        SDKManager.DeviceID = login.DeviceID;
        SDKManager.account = login.account;
        Engine.Core.Log.Error(channel + " login succeeded");
        return login.token;
    }

    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
