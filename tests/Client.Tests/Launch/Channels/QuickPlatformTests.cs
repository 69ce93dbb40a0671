/*
 * Covers the aggregator channel from both sides: the records and calls it sends to the SDK, and
 * what it does when the SDK calls its listener. BuildOrder and OrderId are tested directly as
 * plain functions. The other tests create a ChannelWorld, let SDKManager.Initialize register the
 * listener, and then compare the recorder's calls, the script's counters and the log. Initialize
 * accounts for the SetListener entry that opens each compared call list. The last test checks
 * which channel class a type id selects.
 */
using Client.Foundation;
using Client.Launch;
using Engine.Android;
using Engine.Core;

namespace Client.Tests.Launch.Channels;

/// <summary>The aggregator channel's order and role records, its role reports and its listener.</summary>
public sealed class QuickPlatformTests
{
    /// <summary>
    /// A normal payment is sold as 钻石 with a count of ten times the amount, so 6.0 gives 60.
    /// Recharge id 1 and the long card keep the product name and a count of 1. Halves round to the
    /// even number: 2.5 gives 2, 3.5 gives 4 and 4.5 gives 4.
    /// </summary>
    [Theory]
    [InlineData(PAY_TYPE.PAY_NORMAL, 12, 6.0f, "钻石", 60)]
    [InlineData(PAY_TYPE.PAY_NORMAL, 1, 6.0f, "Pack", 1)]
    [InlineData(PAY_TYPE.PAY_LONG_CARD, 12, 6.0f, "Pack", 1)]
    [InlineData(PAY_TYPE.PAY_NORMAL, 12, 0.25f, "钻石", 2)]
    [InlineData(PAY_TYPE.PAY_NORMAL, 12, 0.35f, "钻石", 4)]
    [InlineData(PAY_TYPE.PAY_NORMAL, 12, 0.45f, "钻石", 4)]
    public void OrderNamesAndCountsAsTheKindSays(PAY_TYPE type, int rechargeId, float amount, string goodsName, int count)
    {
        var pay = new PayInfo { type = type, rechargeId = rechargeId, amount = amount, productName = "Pack", roleId = 10001 };

        var order = QuickPlatform.BuildOrder(pay, "order", 5);

        Assert.Equal(goodsName, order.GoodsName);
        Assert.Equal(count, order.Count);
        Assert.Equal(rechargeId.ToString(System.Globalization.CultureInfo.InvariantCulture), order.GoodsId);
        // The amount is the float widened as it is, so 0.35f is expected with its float error and
        // not as the double 0.35.
        Assert.Equal((double)amount, order.Amount);
        // Server id, role id, recharge id and the number of the payment kind, for example
        // 5,10001,12,0.
        Assert.Equal($"5,10001,{rechargeId},{(int)type}", order.ExtrasParams);
        Assert.Equal("order", order.CpOrderId);
        Assert.Null(order.GoodsDesc);
        Assert.Null(order.CallbackUrl);
    }

    /// <summary>
    /// Rows two and three sit on either side of the limit: role 1 with 62 digits makes exactly 63
    /// characters and stays whole, while 63 digits make 64 and lose the last one. The cut takes the
    /// end of the time, so the role id stays intact.
    /// </summary>
    [Theory]
    [InlineData(12345L, "1800000000", "123451800000000")]
    [InlineData(1L, "23456789012345678901234567890123456789012345678901234567890123", "123456789012345678901234567890123456789012345678901234567890123")]
    [InlineData(1L, "234567890123456789012345678901234567890123456789012345678901234", "123456789012345678901234567890123456789012345678901234567890123")]
    [InlineData(1L, "2345678901234567890123456789012345678901234567890123456789012345678901", "123456789012345678901234567890123456789012345678901234567890123")]
    public void OrderIdIsRoleThenTimeCutTo63(long roleId, string time, string expected) =>
        Assert.Equal(expected, QuickPlatform.OrderId(roleId, time));

    /// <summary>
    /// Union id 0 means no union and gives the fallback name with id "0". A value that cannot be
    /// read as a number gives the same fallback, but also logs an error naming the field, and the
    /// report and the payment still go out.
    /// </summary>
    [Theory]
    [InlineData(0L, "无帮派", "0", false)]
    [InlineData(9L, "Union", "9", false)]
    [InlineData("nine", "无帮派", "0", true)]
    public void RoleRecordsFollowTheScriptsData(object unionId, string partyName, string partyId, bool errorLine)
    {
        using var world = new ChannelWorld(PLATFORM_TYPE.quick);
        ChannelWorld.SetRole("union_id", unionId);
        SDKManager.Initialize();

        SDKManager.SendData(SubmitExtendDataType.CreateRole);
        SDKManager.Pay(new PayInfo { type = PAY_TYPE.PAY_NORMAL, rechargeId = 12, amount = 6f, roleId = 10001 });

        var report = world.Sdk.Calls.Single(c => c.Name == "CreateRole").Role!;
        var paid = world.Sdk.Calls.Single(c => c.Name == "Pay");
        // The role report and the payment each carry a role record, and these fields must agree in
        // both.
        foreach (var role in new[] { report, paid.Role! })
        {
            Assert.Equal(("East 5", "5", "Tester", "10001", "120", "3", "10", partyName, "1700000000"),
                (role.ServerName, role.ServerId, role.RoleName, role.RoleId, role.RoleBalance, role.VipLevel, role.RoleLevel, role.PartyName, role.RoleCreateTime));
        }

        Assert.Equal(("无", "4567", partyId), (report.Gender, report.Power, report.PartyId));
        Assert.All([report.ProfessionId, report.Profession, report.PartyRoleId, report.PartyRoleName, report.FriendList], v => Assert.Equal("无", v));
        // The payment leaves these fields null where the role report fills them, with 无 standing
        // for data the game lacks.
        Assert.Equal((null, null, null, null), (paid.Role!.Gender, paid.Role.Power, paid.Role.PartyId, paid.Role.FriendList));
        // Role id 10001 followed by the time 1800000000. This test sets no Tool.Clock, so the time
        // part comes from elsewhere in the set-up.
        Assert.Equal("100011800000000", paid.Order!.CpOrderId);
        Assert.Equal("5,10001,12,0", paid.Order.ExtrasParams);
        Assert.Equal(errorLine, ChannelWorld.Errors().Any(e => e.Contains("union_id", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A null call means the kind is dropped silently: selecting a server and leaving the game send
    /// nothing to the aggregator.
    /// </summary>
    [Theory]
    [InlineData(SubmitExtendDataType.SelectServer, null)]
    [InlineData(SubmitExtendDataType.CreateRole, "CreateRole")]
    [InlineData(SubmitExtendDataType.StartGame, "EnterGame")]
    [InlineData(SubmitExtendDataType.LevelUp, "UpdateRole")]
    [InlineData(SubmitExtendDataType.ExitGame, null)]
    public void RoleReportsReachTheAggregatorByKind(SubmitExtendDataType kind, string? call)
    {
        using var world = new ChannelWorld(PLATFORM_TYPE.quick);
        SDKManager.Initialize();

        SDKManager.SendData(kind);

        Assert.Equal(call == null ? ["SetListener"] : ["SetListener", call], world.Sdk.Calls.Select(c => c.Name));
    }

    [Fact]
    public void PayAndReportsWithoutAServerFailWithAClearLine()
    {
        using var world = new ChannelWorld(PLATFORM_TYPE.quick);
        SDKManager.Initialize();
        // Cleared after Initialize, so the channel is running and just the server is missing.
        // Payment and report must each log one error and return, without throwing and without
        // reaching the aggregator.
        SelectServerData.Instance.curSelectServer = null;

        SDKManager.Pay(new PayInfo { rechargeId = 12, amount = 6f });
        SDKManager.SendData(SubmitExtendDataType.StartGame);

        Assert.Equal(["SetListener"], world.Sdk.Calls.Select(c => c.Name));
        Assert.Equal(2, ChannelWorld.Errors().Count(e => e.Contains("needs a selected game server", StringComparison.Ordinal)));
    }

    [Fact]
    public void LoginWritesTheTokenTextAndEntersTheServerListWithoutLoggingIt()
    {
        using var world = new ChannelWorld(PLATFORM_TYPE.quick);
        SDKManager.Initialize();
        // Has to be set before Login, as the recorder answers with it.
        world.Sdk.LoginAnswer = new AggregatorUser("u42", "pilot", "s3cr3t-token");

        SDKManager.Login();

        var model = ChannelWorld.Pool.GetType().GetField("roleModel")!.GetValue(ChannelWorld.Pool)!;
        // The script receives token, user id and channel type joined by commas; 77 is the
        // ChannelType that ChannelWorld gives its recorder.
        Assert.Equal("s3cr3t-token,u42,77", model.GetType().GetField("token")!.GetValue(model));
        Assert.Equal(1, world.ScriptCount("LoginCtrl", "Requests"));
        Assert.True(Log.HasCaptured(LogLevel.Info, "uid u42, user pilot, channel 77"));
        ChannelWorld.AssertNotLogged("s3cr3t-token");
    }

    [Fact]
    public void AFailedLoginStartsAgainOnTheNextFrameOnce()
    {
        using var world = new ChannelWorld(PLATFORM_TYPE.quick);
        SDKManager.Initialize();
        var listener = world.Sdk.Listener!;

        // Two failures arrive before a frame runs. Login must not start inside the callback, and
        // the two must merge into a single new attempt once frames are stepped.
        listener.OnLoginFailed("down");
        listener.OnLoginFailed("down");
        Assert.DoesNotContain(world.Sdk.Calls, c => c.Name == "Login");

        world.Host.StepFrames(2);
        Assert.Single(world.Sdk.Calls, c => c.Name == "Login");
    }

    [Fact]
    public void ListenerHandsResultsToTheScript()
    {
        using var world = new ChannelWorld(PLATFORM_TYPE.quick);
        SDKManager.Initialize();
        var listener = world.Sdk.Listener!;
        var result = new AggregatorPayResult("o1", "cp1", "x");

        listener.OnPaySuccess(result);
        listener.OnPayCancel(result);
        listener.OnPayFailed(result);
        listener.OnSwitchAccountSuccess(new AggregatorUser("u", "n", "t"));
        listener.OnLogoutSuccess();
        listener.OnExitSuccess();

        // Three payment results went in and one finish came out, so cancelled and failed payments
        // do not reach this counter.
        Assert.Equal(1, world.ScriptCount("HotPlatformSdkCallBack", "PayFinishes"));
        Assert.Equal(1, world.ScriptCount("HotPlatformSdkCallBack", "SwitchAccounts"));
        Assert.Equal(1, world.ScriptCount("HotPlatformSdkCallBack", "Logouts"));
        // ExitGame is the one aggregator call that the six callbacks cause together.
        Assert.Equal(["SetListener", "ExitGame"], world.Sdk.Calls.Select(c => c.Name));
    }

    [Theory]
    [InlineData(true, "ShowExitDialog", 0)]
    [InlineData(false, null, 1)]
    public void ExitUsesTheStoresDialogOrTheScriptsBox(bool storeDialog, string? call, int quitBoxes)
    {
        using var world = new ChannelWorld(PLATFORM_TYPE.quick);
        SDKManager.Initialize();
        // Set after Initialize, so the channel has to ask for it at the time of exit and not
        // remember an earlier answer.
        world.Sdk.IsChannelHasExitDialog = storeDialog;

        SDKManager.ExitSDK();

        Assert.Equal(call == null ? ["SetListener"] : ["SetListener", call], world.Sdk.Calls.Select(c => c.Name));
        Assert.Equal(quitBoxes, world.ScriptCount("SceneMgr", "QuitBoxes"));
    }

    /// <summary>
    /// Ids without a channel of their own, such as 7 and 99, fall back to NonePlatform and do not
    /// fail. The cast from int accepts any number, whether or not the enum defines it.
    /// </summary>
    [Theory]
    [InlineData(0, typeof(NonePlatform))]
    [InlineData(7, typeof(NonePlatform))]
    [InlineData(99, typeof(NonePlatform))]
    [InlineData(18, typeof(QuickPlatform))]
    [InlineData(30, typeof(VUQAndroidPlatform))]
    [InlineData(31, typeof(VUQIosPlatform))]
    [InlineData(40, typeof(BelsamAndroidChannel))]
    public void ChannelTypeSelectsTheChannel(int type, Type channel)
    {
        using var world = new ChannelWorld((PLATFORM_TYPE)type);

        SDKManager.Initialize();

        Assert.IsType(channel, SDKManager.platform);
    }
}
