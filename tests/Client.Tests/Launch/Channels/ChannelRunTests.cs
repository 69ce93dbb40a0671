/*
 * Runs one scenario for six channel ids and compares the complete traffic of each with a row of
 * expected calls. A row flows from SDKManager.Initialize through login, role report and payment to
 * ExitSDK, while the recording SDK, the recording activity and the pay service collect what the
 * channel sends. Settings, clock, server and role have to be in place before Initialize. Results
 * of the outside SDK are fed back either through the aggregator listener or as messages to the
 * scene object.
 */
using Client.Foundation;
using Client.Launch;
using Client.Tests.Foundation;
using DevServer.Pay;
using Engine.Android;
using Engine.Core;

namespace Client.Tests.Launch.Channels;

/// <summary>
/// Each channel id headless from start to exit: init, login, role report, a payment and its confirmation against the
/// pay service on a loopback port, then exit; the SDK, activity and HTTP records are compared whole.
/// </summary>
public sealed class ChannelRunTests
{
    private const string Token = "tok-Zx9/+";
    private const string LoginJson = "{\"account\":\"pilot\",\"DeviceID\":\"dev-1\",\"token\":\"" + Token + "\"}";

    /// <summary>
    /// A row holds the channel id, the aggregator calls, the activity calls and the confirmation
    /// requests. Activity calls are the method and its arguments joined by bars, so the null first
    /// argument of Pay shows as two bars in a row. The {port} mark is filled in once the service
    /// has its port.
    /// </summary>
    public static TheoryData<int, string[], string[], string[]> Runs => new()
    {
        { 0, [], [], [] },
        { 7, [], [], [] },
        { 18, ["SetListener", "Login", "EnterGame", "Pay"], [], [] },
        {
            30,
            [],
            ["Init|False", "Pay||{\"product_id\":\"12\",\"price\":6,\"Diamon\":60,\"product_name\":\"Gems\",\"Discribe\":\"60 gems\",\"orderId\":\"7421800000000\",\"callbackUrl\":\"http://127.0.0.1:{port}/recharge/vuq?svid=7&role_id=42&entry_id=0&payment_act_id=12&pt=30&orderid=7421800000000\",\"sdkImageUrl\":\"http://cdn/resourceEnglish/sdkImage/12.png\"}"],
            ["/recharge/vuq_completed?svid=7&transactionId=T-1&status=paid"]
        },
        { 31, [], [], ["/GamePay/index.php/VuqApi/checkpay?cp_order_no=7421800000000"] },
        {
            40,
            [],
            ["Init|False", "Pay||{\"product_id\":\"12\",\"price\":6,\"Diamon\":60,\"product_name\":\"Gems\",\"Discribe\":\"60 gems\",\"orderId\":\"7421800000000\",\"callbackUrl\":\"http://127.0.0.1:{port}/GamePay/index.php/belsamApi/confirm?orderid=7421800000000&svrid=7&accountid=pilot&uin=42&money=6&paycode=12&pt=40&payment_act_id=0\",\"sdkImageUrl\":\"\"}"],
            ["/GamePay/index.php/belsamApi/checkpay?cp_order_no=7421800000000"]
        },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public async Task ChannelRunsFromLoginToExit(int type, string[] sdkCalls, string[] activityCalls, string[] requests)
    {
        await using var service = await PayService.StartAsync();
        using var world = new ChannelWorld((PLATFORM_TYPE)type);
        world.Config.payHost = "127.0.0.1";
        world.Config.vuqPayPort = world.Config.belsamPayPort = service.Port;
        world.Config.iosConfirmHost = service.BaseUrl;
        // Contains the segment for channel 30, which therefore sends a picture address; channel 40
        // finds no match and sends an empty one.
        world.Config.hotURL = "http://cdn/resourceEnglish/v1";
        world.Sdk.LoginAnswer = new AggregatorUser("u42", "pilot", Token);
        Tool.Clock = new FixedClock(DateTimeOffset.FromUnixTimeSeconds(1_800_000_000), FixedClock.Zone(8));
        ChannelWorld.SetLoginServer("7");
        ChannelWorld.Pool.GetType().GetField("roleId")!.SetValue(ChannelWorld.Pool, 42L);
        var channel = SceneObject.Find(SDKManager.ObjectName);
        // No channel object may exist yet, so the one found after Initialize comes from this run.
        Assert.Null(channel);

        SDKManager.Initialize();
        SDKManager.Login();
        var sdkObject = SceneObject.Find(SDKManager.ObjectName)!;
        // These channels get their login result as a message by method name. Channel 18 gets it
        // from the LoginAnswer set above.
        if (type is 30 or 31 or 40)
        {
            sdkObject.SendMessage("OnLoginSucceed", LoginJson);
        }

        SDKManager.SendData(SubmitExtendDataType.StartGame);
        SDKManager.Pay(new PayInfo { type = PAY_TYPE.PAY_NORMAL, rechargeId = 12, amount = 6f, diamond = 60, productName = "Gems", productDesc = "60 gems", roleId = 42 });
        // Channel 18 reports payment through the listener, channel 30 sends JSON with a
        // transaction id, and the others send the bare order id.
        var paid = type switch
        {
            18 => () => world.Sdk.Listener!.OnPaySuccess(new AggregatorPayResult("o", "7421800000000", "x")),
            30 => () => sdkObject.SendMessage("OnPaySucceed", "{\"transactionId\":\"T-1\",\"status\":\"paid\"}"),
            _ => (Action)(() => sdkObject.SendMessage("OnPaySucceed", "7421800000000")),
        };
        paid();
        // Channels 0 and 7 reach this too, although they confirm nothing with the service.
        world.StepUntil(() => world.ScriptCount("HotPlatformSdkCallBack", "PayFinishes") == 1);
        SDKManager.ExitSDK();

        var port = service.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(sdkCalls, world.Sdk.Calls.Select(c => c.Name));
        Assert.Equal(activityCalls.Select(c => c.Replace("{port}", port, StringComparison.Ordinal)), world.Activity.Calls.Select(c => c.Method + "|" + string.Join("|", c.Args)));
        Assert.Equal(requests, service.Requests);
        // Channel 31 is the exception: its exit opens no quit box.
        Assert.Equal(type is 31 ? 0 : 1, world.ScriptCount("SceneMgr", "QuitBoxes"));
        Assert.Equal(type is 18 or 30 or 40 ? 1 : 0, world.ScriptCount("LoginCtrl", "Requests"));
        ChannelWorld.AssertNotLogged(Token, "7421800000000", "T-1");
    }
}
