using System.Globalization;
using System.Text;
using System.Text.Json;
using Client.Foundation;
using Engine.Core;
using Engine.Storage;

namespace Client.Launch;

/// <summary>
/// What the two Android publisher channels share: activity calls for init, login, pay and installs, the pay request,
/// the browser logout and the order confirmation. A channel gives its picture segment, its callback address and how
/// it reads a payment success. Main thread only.
/// </summary>
public abstract class AndroidPublisherChannel : IPlatform
{
    /// <summary>Text of the prompt after a failed login; its button quits.</summary>
    public const string LoginFailedText = "登陆失败";

    /// <summary>Path of the SDK logout on the publisher's callback host.</summary>
    public const string LogoutPath = "/sdk-callback/";

    public string accessToken = "";

    public string gameID = GameMainConfig.Instance?.gameID ?? "";

    /// <summary>The path segment of the channel's resources in the update address ("/resourceEnglish/").</summary>
    protected abstract string PictureSegment { get; }

    public override void Init() => currentActivity.CallMethod("Init", false);

    public override void Login()
    {
        Log.Error(GetType().Name + ".Login");
        if (Application.Platform == AppPlatform.Android)
        {
            currentActivity.CallMethod("Login", 0);
        }
    }

    /// <summary>Opens the SDK logout in the browser; the address carries the token, so it is opened, never logged.</summary>
    public override void Logout() => Application.OpenURL(LogoutAddress(accessToken, gameID, Uid()));

    public override void Exit() => ChannelScript.GameQuitBox();

    public override void Pay(PayInfo payData)
    {
        ArgumentNullException.ThrowIfNull(payData);
        var picture = PictureAddress(GameMainConfig.Instance?.hotURL, PictureSegment, payData);
        var serId = SerId();
        Log.Error("serID ---- " + serId);
        var uid = Uid();
        var orderId = serId + uid.ToString(CultureInfo.InvariantCulture) + Tool.GetCurrentTimeStamp().ToString(CultureInfo.InvariantCulture);
        var callback = CallbackAddress(payData, serId, uid, orderId);
        currentActivity.CallMethod("Pay", null, PayRequest(payData, orderId, callback, picture));
    }

    public override void OnLoginSucceed(string json)
    {
        if (ChannelLogin.Store(json, GetType().Name) is { } token)
        {
            accessToken = token;
            SDKManager.EnterServerList();
        }
    }

    public override void OnLoginFailed(string json) => HotShowBox.Show(LoginFailedText, Application.Quit);

    public override void OnLogoutSucceed(string json)
    {
        if (ScriptRuntimeManager.GameMainObj is { } main)
        {
            ScriptRuntimeManager.Invoke(main, [new InvokeStack("GameReStart", InvokeType.Method)]);
        }
    }

    public override void OnLogoutFailed(string json)
    {
    }

    /// <summary>Shows the SDK's failure text unchanged (the box's label reads no markup); its button only closes the box.</summary>
    public override void OnPayFailed(string json) => HotShowBox.Show(json ?? "", null);

    public override void InstallApk(string apkPath) => currentActivity.CallMethod("installApk", apkPath);

    /// <summary>Confirms a paid order at that address (4 requests at most), then finishes the payment.</summary>
    protected void BeginConfirmation(string address, string json) =>
        StartRoutine(ConfirmOrder(address, 3, () => base.OnPaySucceed(json), writeLog: true));

    /// <summary>The purchase's callback address on the pay service.</summary>
    protected abstract string CallbackAddress(PayInfo payData, string serId, long uid, string orderId);

    /// <summary>The script's login server id (account model's <c>loginServerId</c>).</summary>
    protected static string SerId() =>
        ScriptRuntimeManager.Invoke(
            ScriptRuntimeManager.AccontModelObj ?? throw new InvalidOperationException("the script has no account model"),
            [new InvokeStack("loginServerId", InvokeType.Field)]) as string
        ?? throw new InvalidCastException("loginServerId is not text");

    /// <summary>The script's role id (data pool's <c>roleId</c>).</summary>
    protected static long Uid() => ChannelScript.Int64(ChannelScript.ReadPool(new InvokeStack("roleId", InvokeType.Field)), "roleId");

    /// <summary>The product picture on the update host, or empty when the update address lacks the channel's segment.</summary>
    public static string PictureAddress(string? hotUrl, string segment, PayInfo payData)
    {
        ArgumentNullException.ThrowIfNull(segment);
        ArgumentNullException.ThrowIfNull(payData);
        var at = string.IsNullOrEmpty(hotUrl) ? -1 : hotUrl.IndexOf(segment, StringComparison.Ordinal);
        if (at < 0)
        {
            return "";
        }

        var name = payData.type == PAY_TYPE.PAY_NORMAL ? payData.rechargeId.ToString(CultureInfo.InvariantCulture) : "";
        return hotUrl![..at] + segment + "sdkImage/" + name + ".png";
    }

    /// <summary>The SDK logout address on the publisher's callback host.</summary>
    public static string LogoutAddress(string accessToken, string gameId, long uid) =>
        new ChannelAddress("https", GameMainConfig.Instance?.sdkCallbackHost ?? "localhost", 0, LogoutPath)
            .Add("accessToken", accessToken).Add("gameId", gameId).Add("ingameId", uid).ToString();

    /// <summary>The pay request handed to the SDK, its keys in the order the SDK reads them.</summary>
    public static string PayRequest(PayInfo payData, string orderId, string callbackUrl, string sdkImageUrl)
    {
        ArgumentNullException.ThrowIfNull(payData);
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WriteString("product_id", payData.rechargeId.ToString(CultureInfo.InvariantCulture));
            writer.WriteNumber("price", payData.amount);
            writer.WriteNumber("Diamon", payData.diamond);
            writer.WriteString("product_name", payData.productName);
            writer.WriteString("Discribe", payData.productDesc);
            writer.WriteString("orderId", orderId);
            writer.WriteString("callbackUrl", callbackUrl);
            writer.WriteString("sdkImageUrl", sdkImageUrl);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
