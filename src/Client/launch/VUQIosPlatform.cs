using Client.Foundation;
using Engine.Core;

namespace Client.Launch;

/// <summary>
/// The iOS publisher channel: its native side is not part of this program, so only the login record and the
/// confirmation of a paid order are handled. Main thread only.
/// </summary>
public sealed class VUQIosPlatform : IPlatform
{
    /// <summary>Path of the iOS order confirmation on its host.</summary>
    public const string CheckPayPath = "/GamePay/index.php/VuqApi/checkpay";

    public string accessToken = "";

    public string gameID = GameMainConfig.Instance?.gameID ?? "";

    public override void Init()
    {
    }

    public override void Login() => Log.Error("VUQIosPlatform.Login: the login comes from the iOS side");

    public override void Logout()
    {
    }

    public override void Exit()
    {
    }

    public override void Pay(PayInfo payData)
    {
    }

    public override void OnLoginSucceed(string json)
    {
        if (ChannelLogin.Store(json, nameof(VUQIosPlatform)) is { } token)
        {
            accessToken = token;
        }
    }

    /// <summary>The confirmation address of an order on the iOS confirmation host.</summary>
    public static string ConfirmAddress(string orderId)
    {
        var config = GameMainConfig.Instance;
        var host = config?.iosConfirmHost is { Length: > 0 } h ? h : "http://" + ChannelAddress.PayHost;
        return new ChannelAddress(host, CheckPayPath).Add("cp_order_no", orderId).ToString();
    }

    /// <summary>Confirms the order (the text is its id), then finishes the payment; the order id is not logged.</summary>
    public override void OnPaySucceed(string json)
    {
        Log.Error("支付成功：");
        StartRoutine(ConfirmOrder(ConfirmAddress(json ?? ""), 3, () => base.OnPaySucceed(json ?? ""), writeLog: false));
    }

    public override void OnLoginFailed(string json)
    {
    }

    public override void OnLogoutSucceed(string json)
    {
    }

    public override void OnLogoutFailed(string json)
    {
    }

    public override void OnPayFailed(string json)
    {
    }
}
