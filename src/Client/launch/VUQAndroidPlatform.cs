using System.Globalization;
using System.Text.Json;
using Client.Foundation;
using Engine.Core;

namespace Client.Launch;

/// <summary>The VUQ Android publisher channel (type 30): its pay service listens on its own port. Main thread only.</summary>
public sealed class VUQAndroidPlatform : AndroidPublisherChannel
{
    public const string Segment = "/resourceEnglish/";
    public const string CallbackPath = "/recharge/vuq";
    public const string CompletedPath = "/recharge/vuq_completed";

    protected override string PictureSegment => Segment;

    private static int Port => GameMainConfig.Instance?.vuqPayPort ?? 2017;

    protected override string CallbackAddress(PayInfo payData, string serId, long uid, string orderId) =>
        new ChannelAddress("http", ChannelAddress.PayHost, Port, CallbackPath)
            .Add("svid", serId).Add("role_id", uid).Add("entry_id", (int)payData.type).Add("payment_act_id", payData.rechargeId)
            .Add("pt", SDKManager.platform_type).Add("orderid", orderId).ToString();

    /// <summary>The confirmation of a paid transaction.</summary>
    public static string ConfirmAddress(string serId, string transactionId, string status) =>
        new ChannelAddress("http", ChannelAddress.PayHost, Port, CompletedPath)
            .Add("svid", serId).Add("transactionId", transactionId).Add("status", status).ToString();

    /// <summary>Reads the payment record (<c>transactionId</c>, <c>status</c>) and confirms it; a text that is no such record is logged and dropped.</summary>
    public override void OnPaySucceed(string json)
    {
        string transactionId;
        string status;
        try
        {
            using var document = JsonDocument.Parse(json ?? "");
            var root = document.RootElement;
            transactionId = root.GetProperty("transactionId").GetString() ?? "";
            status = root.GetProperty("status").GetString() ?? "";
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Log.Error("VUQAndroidPlatform.OnPaySucceed: the payment record is not valid");
            return;
        }

        Log.Error("支付成功...");
        BeginConfirmation(ConfirmAddress(SerId(), transactionId, status), json!);
    }
}
