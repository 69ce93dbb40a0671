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

    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
