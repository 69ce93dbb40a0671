using System.Globalization;
using Client.Foundation;
using Engine.Core;

namespace Client.Launch;

/// <summary>The Belsam Android publisher channel (type 40): its pay service is on the default port. Main thread only.</summary>
public sealed class BelsamAndroidChannel : AndroidPublisherChannel
{
    public const string Segment = "/resourceEnglishBelsam/";
    public const string CallbackPath = "/GamePay/index.php/belsamApi/confirm";
    public const string CheckPayPath = "/GamePay/index.php/belsamApi/checkpay";

    protected override string PictureSegment => Segment;

    private static int Port => GameMainConfig.Instance?.belsamPayPort ?? 0;

    protected override string CallbackAddress(PayInfo payData, string serId, long uid, string orderId) =>
        new ChannelAddress("http", ChannelAddress.PayHost, Port, CallbackPath)
            .Add("orderid", orderId).Add("svrid", serId).Add("accountid", SDKManager.account).Add("uin", uid)
            .Add("money", payData.amount.ToString(CultureInfo.InvariantCulture)).Add("paycode", payData.rechargeId)
            .Add("pt", SDKManager.platform_type).Add("payment_act_id", (int)payData.type).ToString();

    /// <summary>The confirmation of an order by its id.</summary>
    public static string ConfirmAddress(string orderId) =>
        new ChannelAddress("http", ChannelAddress.PayHost, Port, CheckPayPath).Add("cp_order_no", orderId).ToString();

    /// <summary>The text is the order id; it is confirmed but not logged.</summary>
    public override void OnPaySucceed(string json)
    {
        Log.Error("支付成功...orderID :");
        BeginConfirmation(ConfirmAddress(json ?? ""), json ?? "");
    }
}
