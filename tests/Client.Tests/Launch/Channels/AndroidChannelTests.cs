/*
 * Drives the VUQ and Belsam channels through SDKManager and compares what leaves the client:
 * activity calls, the payment JSON, browser addresses and confirmation requests. Started builds a
 * ChannelWorld with a known host, port, clock, server and role, so order ids and addresses can be
 * written out in full. Confirmation tests also start a PayService on a loopback port, make it fail
 * in chosen ways, and step frames until the script or the log shows the outcome. The last tests
 * cover the screen adapter, which needs an engine host but no channel.
 */
using Client.Foundation;
using Client.Launch;
using Client.Tests.Foundation;
using DevServer.Pay;
using Engine.Android;
using Engine.Core;

namespace Client.Tests.Launch.Channels;

/// <summary>The Android publisher channels' activity calls, pay request, addresses and order confirmation against the pay service.</summary>
public sealed class AndroidChannelTests
{
    /// <summary>
    /// Unix seconds that end each order id built here: server "7", role 42 and this time give
    /// 7421800000000.
    /// </summary>
    private const long Clock = 1_800_000_000;

    /// <summary>
    /// The address is kept up to and including the first match of the segment, then sdkImage/ and
    /// the recharge id follow. The third row holds the segment twice and is cut at the first. A
    /// card purchase leaves the file name blank, and a null, empty or non-matching address gives an
    /// empty result.
    /// </summary>
    [Theory]
    [InlineData("/resourceEnglish/", "http://cdn/base/resourceEnglish/v1/", PAY_TYPE.PAY_NORMAL, "http://cdn/base/resourceEnglish/sdkImage/105.png")]
    [InlineData("/resourceEnglish/", "http://cdn/base/resourceEnglish/v1/", PAY_TYPE.PAY_BUY_CARD, "http://cdn/base/resourceEnglish/sdkImage/.png")]
    [InlineData("/resourceEnglishBelsam/", "http://cdn/b/resourceEnglishBelsam/x/resourceEnglishBelsam/", PAY_TYPE.PAY_NORMAL, "http://cdn/b/resourceEnglishBelsam/sdkImage/105.png")]
    [InlineData("/resourceEnglish/", "http://cdn/base/other/", PAY_TYPE.PAY_NORMAL, "")]
    [InlineData("/resourceEnglish/", "", PAY_TYPE.PAY_NORMAL, "")]
    [InlineData("/resourceEnglish/", null, PAY_TYPE.PAY_NORMAL, "")]
    public void PictureAddressCutsTheUpdateAddressAtTheSegment(string segment, string? hotUrl, PAY_TYPE type, string expected) =>
        Assert.Equal(expected, AndroidPublisherChannel.PictureAddress(hotUrl, segment, new PayInfo { type = type, rechargeId = 105 }));

    [Fact]
    public void PayRequestKeepsItsKeysInOrder()
    {
        // The name and description mix Chinese, angle brackets and quotes: the JSON must keep the
        // first two as they are and escape just the quotes. The float 4.99f must also print as
        // 4.99, without the extra digits that widening to double would show.
        var pay = new PayInfo { rechargeId = 105, amount = 4.99f, diamond = 300, productName = "钻石 <300>", productDesc = "a \"big\" pack" };

        var json = AndroidPublisherChannel.PayRequest(pay, "7421800000000", "http://h:2017/recharge/vuq?svid=7", "");

        Assert.Equal(
            "{\"product_id\":\"105\",\"price\":4.99,\"Diamon\":300,\"product_name\":\"钻石 <300>\",\"Discribe\":\"a \\\"big\\\" pack\","
            + "\"orderId\":\"7421800000000\",\"callbackUrl\":\"http://h:2017/recharge/vuq?svid=7\",\"sdkImageUrl\":\"\"}",
            json);
    }

    /// <summary>
    /// The row with server id "7 a&amp;b" shows the id percent-encoded inside the callback address,
    /// in both svid and orderid, while the orderId field of the JSON keeps it raw. The Belsam row
    /// does the same for the account, where + becomes %2B and @ becomes %40.
    /// </summary>
    [Theory]
    [InlineData(PLATFORM_TYPE.VUQAndroid, "7", "http://127.0.0.1:{port}/recharge/vuq?svid=7&role_id=42&entry_id=0&payment_act_id=105&pt=30&orderid=7421800000000")]
    [InlineData(PLATFORM_TYPE.VUQAndroid, "7 a&b", "http://127.0.0.1:{port}/recharge/vuq?svid=7%20a%26b&role_id=42&entry_id=0&payment_act_id=105&pt=30&orderid=7%20a%26b421800000000")]
    [InlineData(PLATFORM_TYPE.Belsam, "7", "http://127.0.0.1:{port}/GamePay/index.php/belsamApi/confirm?orderid=7421800000000&svrid=7&accountid=pilot%2B1%40x&uin=42&money=4.99&paycode=105&pt=40&payment_act_id=0")]
    public void PayCallsTheActivityWithTheRequest(PLATFORM_TYPE type, string serId, string callback)
    {
        // No pay service runs on port 2017; the port just has to turn up in the callback address,
        // because the payment stops at the recorded activity call.
        using var world = Started(type, 2017);
        ChannelWorld.SetLoginServer(serId);
        SDKManager.account = "pilot+1@x";

        SDKManager.Pay(new PayInfo { type = PAY_TYPE.PAY_NORMAL, rechargeId = 105, amount = 4.99f, diamond = 300, productName = "P", productDesc = "D" });

        // The payment is the last call, as starting the channel has already recorded Init.
        var call = world.Activity.Calls[^1];
        Assert.Equal("Pay", call.Method);
        Assert.Null(call.Args[0]);
        var orderId = serId + "42" + Clock;
        var url = callback.Replace("{port}", "2017", StringComparison.Ordinal);
        var expected = AndroidPublisherChannel.PayRequest(
            new PayInfo { rechargeId = 105, amount = 4.99f, diamond = 300, productName = "P", productDesc = "D" }, orderId, url, "");
        Assert.Equal(expected, call.Args[1]);
        Assert.Contains("\"callbackUrl\":\"" + url + "\"", (string)call.Args[1]!, StringComparison.Ordinal);
        Assert.True(Log.HasCaptured(LogLevel.Error, "serID ---- " + serId));
    }

    [Theory]
    [InlineData(PLATFORM_TYPE.VUQAndroid)]
    [InlineData(PLATFORM_TYPE.Belsam)]
    public void ActivityCallsAndBrowserLogoutCarryTheirArguments(PLATFORM_TYPE type)
    {
        using var world = Started(type, 2017);
        // The token holds a slash, a plus and a space so that the logout address proves the
        // encoding: %2F, %2B and %20.
        SDKManager.platform!.OnLoginSucceed("{\"account\":\"pilot\",\"DeviceID\":\"dev-1\",\"token\":\"tok/+ en\"}");
        SDKManager.Login();
        SDKManager.platform.InstallApk("/sdcard/game.apk");
        SDKManager.platform.OpenFile("/sdcard/readme.txt");
        SDKManager.Logout();

        // Arguments are compared element by element, since two separate lists with equal content
        // are not equal by reference. Logout adds no entry here because it opens a browser address
        // instead.
        Assert.Equal(
            [new ActivityCall("Init", [false]), new ActivityCall("installApk", ["/sdcard/game.apk"]), new ActivityCall("openFile", ["/sdcard/readme.txt"])],
            world.Activity.Calls,
            (a, b) => a.Method == b.Method && a.Args.SequenceEqual(b.Args));
        Assert.Equal(("pilot", "dev-1"), (SDKManager.account, SDKManager.DeviceID));
        Assert.Equal(1, world.ScriptCount("LoginCtrl", "Requests"));
        Assert.Equal("https://sdk.example/sdk-callback/?accessToken=tok%2F%2B%20en&gameId=0f0e0d0c-0000-4000-8000-000000000001&ingameId=42", Application.OpenedUrls[^1]);
        // Both the raw token and the start of its encoded form must stay out of the log, as the
        // logout address carries the latter.
        ChannelWorld.AssertNotLogged("tok/+ en", "tok%2F");
    }

    /// <summary>
    /// Covers text that is not JSON, a missing token, a token of the wrong type and empty input.
    /// Two rows hold a good account name, yet it must not be stored: the record is taken whole or
    /// not at all.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"account\":\"pilot\",\"DeviceID\":\"dev-1\"}")]
    [InlineData("{\"account\":\"pilot\",\"DeviceID\":\"dev-1\",\"token\":7}")]
    [InlineData("")]
    public void ABadLoginRecordStoresNothing(string json)
    {
        using var world = Started(PLATFORM_TYPE.VUQAndroid, 2017);

        SDKManager.platform!.OnLoginSucceed(json);

        Assert.Equal(("", 0), (SDKManager.account, world.ScriptCount("LoginCtrl", "Requests")));
        Assert.Contains(ChannelWorld.Errors(), e => e.Contains("login record is not valid", StringComparison.Ordinal));
    }

    [Fact]
    public void FailuresShowTheirPrompts()
    {
        using var world = Started(PLATFORM_TYPE.Belsam, 2017);

        SDKManager.platform!.OnPayFailed("<b>card declined</b>");
        SDKManager.platform.OnLoginFailed("x");

        // The payment message reaches the box with its markup untouched, whereas the login failure
        // shows a fixed text and not the "x" it was given.
        var texts = SceneObject.FindObjectsOfType<HotShowBox>().Select(b => b.txtContent!.text).ToArray();
        Assert.Contains("<b>card declined</b>", texts);
        Assert.Contains(AndroidPublisherChannel.LoginFailedText, texts);
    }

    // The first three answers fail with status 500 or with a reset connection.
    [Theory]
    [InlineData(PLATFORM_TYPE.VUQAndroid, "{\"transactionId\":\"t 1\",\"status\":\"ok\"}", "/recharge/vuq_completed?svid=7&transactionId=t%201&status=ok", false)]
    [InlineData(PLATFORM_TYPE.Belsam, "7421800000000", "/GamePay/index.php/belsamApi/checkpay?cp_order_no=7421800000000", false)]
    [InlineData(PLATFORM_TYPE.VUQIOS, "ios&1", "/GamePay/index.php/VuqApi/checkpay?cp_order_no=ios%261", false)]
    [InlineData(PLATFORM_TYPE.Belsam, "7421800000000", "/GamePay/index.php/belsamApi/checkpay?cp_order_no=7421800000000", true)]
    public async Task ConfirmationSucceedsOnTheFourthRequest(PLATFORM_TYPE type, string json, string request, bool reset)
    {
        await using var service = await PayService.StartAsync();
        using var world = Started(type, service.Port);
        if (reset)
        {
            service.Switches.ResetTimes = 3;
        }
        else
        {
            service.Switches.FailTimes = 3;
        }

        SDKManager.platform!.OnPaySucceed(json);
        world.StepUntil(() => world.ScriptCount("HotPlatformSdkCallBack", "PayFinishes") == 1);
        // Extra frames give a duplicate finish or a fifth request the chance to appear before the
        // counts are compared.
        world.Host.StepFrames(3);

        Assert.Equal([request, request, request, request], service.Requests);
        Assert.Equal(1, world.ScriptCount("HotPlatformSdkCallBack", "PayFinishes"));
        var retries = ChannelWorld.Errors().Where(e => e.StartsWith("支付验证重发:", StringComparison.Ordinal)).ToArray();
        // The number in each line is the count of retries left. The iOS channel repeats its
        // request just as often but writes no such line.
        Assert.Equal(type == PLATFORM_TYPE.VUQIOS ? [] : ["支付验证重发:3", "支付验证重发:2", "支付验证重发:1"], retries);
        ChannelWorld.AssertNotLogged(json, "cp_order_no");
    }

    [Theory]
    [InlineData("status500")]
    [InlineData("never answer")]
    [InlineData("reset")]
    public async Task FourFailedConfirmationsEndSilently(string fault)
    {
        await using var service = await PayService.StartAsync();
        using var world = Started(PLATFORM_TYPE.Belsam, service.Port);
        service.Switches.Status500 = fault == "status500";
        service.Switches.NeverAnswer = fault == "never answer";
        service.Switches.ResetConnection = fault == "reset";
        // The short timeout has to be set before the confirmation starts. It keeps four unanswered
        // requests, about 0.8 seconds of waiting, well inside the 20 second limit of StepUntil.
        world.Config.payConfirmTimeoutSeconds = 0.2f;

        SDKManager.platform!.OnPaySucceed("order-1");
        // The line ending in 0 marks the fourth failure, so waiting for it and then stepping on
        // shows that no fifth request or late success follows.
        world.StepUntil(() => ChannelWorld.Errors().Contains("支付验证重发:0"));
        world.Host.StepFrames(5);

        Assert.Equal(4, service.Requests.Count);
        Assert.Equal(0, world.ScriptCount("HotPlatformSdkCallBack", "PayFinishes"));
        Assert.Equal(["支付验证重发:3", "支付验证重发:2", "支付验证重发:1", "支付验证重发:0"], ChannelWorld.Errors().Where(e => e.StartsWith("支付验证重发", StringComparison.Ordinal)));
        Assert.DoesNotContain("验证成功...", ChannelWorld.Errors());
        if (fault == "reset")
        {
            // Proves that the fault is a real connection reset and not an orderly close. It comes
            // after the request count is compared, because this probe is itself one more request
            // to the service.
            Assert.Equal(System.Net.Sockets.SocketError.ConnectionReset, RawGetError(service.Port));
        }
    }

    // What a plain socket sees of the pay service's answer: the error that ended reading, or success.
    private static System.Net.Sockets.SocketError RawGetError(int port)
    {
        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        // A silent service ends the read with a timeout error after ten seconds, so the method
        // returns that code and does not hang.
        socket.ReceiveTimeout = 10_000;
        socket.Connect(System.Net.IPAddress.Loopback, port);
        socket.Send("GET /recharge/vuq HTTP/1.1\r\nHost: x\r\n\r\n"u8);
        var buffer = new byte[256];
        try
        {
            // The content is thrown away; reading ends at 0 bytes, an orderly close, or with the
            // exception caught below.
            while (socket.Receive(buffer) > 0)
            {
            }

            return System.Net.Sockets.SocketError.Success;
        }
        catch (System.Net.Sockets.SocketException e)
        {
            return e.SocketErrorCode;
        }
    }

    [Theory]
    [InlineData(1920, 1080, 100f)]
    [InlineData(2400, 1080, 80f)]
    public void AdapterNarrowsWideScreensOnce(int width, int height, float expectedWidth)
    {
        using var host = Engine.Headless.HeadlessHost.Start();
        // The screen size is shared by the whole process, so it is restored even when the
        // assertion fails.
        var (oldWidth, oldHeight) = (Screen.Width, Screen.Height);
        Screen.SetSize(width, height);
        try
        {
            AssertAdapter(host, expectedWidth);
        }
        finally
        {
            Screen.SetSize(oldWidth, oldHeight);
        }
    }

    private static void AssertAdapter(Engine.Headless.HeadlessHost host, float expectedWidth)
    {
        var go = new SceneObject("Panel");
        var widget = go.AddComponent<Engine.Ui.Panel>();
        widget.Size = new System.Numerics.Vector2(100f, 50f);
        go.AddComponent<VUQAdapterUI>();

        // Several frames show that the narrowing happens once: 100 becomes 80, which equals 100 *
        // 1920 / 2400, and repeating that step would give 64 and then 51.2.
        host.StepFrames(3);

        Assert.Equal(expectedWidth, widget.Size.X, 3);
        Assert.Equal(50f, widget.Size.Y);
    }

    private static ChannelWorld Started(PLATFORM_TYPE type, int port)
    {
        var world = new ChannelWorld(type);
        world.Config.payHost = "127.0.0.1";
        world.Config.vuqPayPort = port;
        world.Config.belsamPayPort = port;
        world.Config.iosConfirmHost = "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        world.Config.sdkCallbackHost = "sdk.example";
        world.Config.gameID = "0f0e0d0c-0000-4000-8000-000000000001";
        Tool.Clock = new FixedClock(DateTimeOffset.FromUnixTimeSeconds(Clock), FixedClock.Zone(8));
        // Creates the channel behind SDKManager.platform for the type given to ChannelWorld.
        // Hosts, ports and clock are in place before it, so nothing the channel reads can still
        // hold a default.
        SDKManager.Initialize();
        ChannelWorld.SetLoginServer("7");
        var pool = ChannelWorld.Pool;
        // The pool is a script object known here just as object, so its field is written by
        // reflection. The 42 becomes the role part of order ids and callback addresses.
        pool.GetType().GetField("roleId")!.SetValue(pool, 42L);
        return world;
    }
}
