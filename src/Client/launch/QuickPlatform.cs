using System.Globalization;
using Client.Foundation;
using Engine.Android;
using Engine.Core;

namespace Client.Launch;

/// <summary>
/// The store aggregator's channel: requests go to the aggregator's client library, whose results come back through
/// <see cref="QuickSdkCallBack"/>, not through this channel's callbacks. Main thread only.
/// </summary>
public sealed class QuickPlatform : IPlatform
{
    /// <summary>Party name of a role without a union.</summary>
    public const string NoParty = "无帮派";

    /// <summary>Goods name of an ordinary diamond purchase.</summary>
    public const string Diamonds = "钻石";

    /// <summary>Filler for role record fields the game has no value for.</summary>
    public const string None = "无";

    /// <summary>Longest order id the aggregator takes.</summary>
    public const int MaxOrderIdLength = 63;

    private static IAggregatorSdk Sdk => AggregatorSdk.Current;

    public override void Init()
    {
        var listener = SceneObject.GetComponent<QuickSdkCallBack>() ?? SceneObject.AddComponent<QuickSdkCallBack>();
        Sdk.SetListener(listener);
    }

    public override void Login() => Sdk.Login();

    public override void Logout() => Sdk.Logout();

    public override void Exit()
    {
        if (Sdk.IsChannelHasExitDialog)
        {
            Sdk.ShowExitDialog();
        }
        else
        {
            ChannelScript.GameQuitBox();
        }
    }

    /// <summary>The aggregator's code of the store channel the build runs in.</summary>
    public static int getChannelType() => Sdk.ChannelType;

    public override void Pay(PayInfo payData)
    {
        ArgumentNullException.ThrowIfNull(payData);
        try
        {
            var server = ChannelScript.SelectedServer("Pay");
            var roleId = ChannelScript.RolerId();
            var serverTime = ChannelScript.Text(ChannelScript.ReadPool(new InvokeStack("GetServerTime", InvokeType.Method)));
            var order = BuildOrder(payData, OrderId(roleId, serverTime), server.sId);
            var role = ReadRole(server, roleId, forPay: true);
            Sdk.Pay(order, role);
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidCastException)
        {
            Log.Error("QuickPlatform.Pay failed: " + e.Message);
        }
    }

    public override void SendData(object data)
    {
        try
        {
            var server = ChannelScript.SelectedServer("SendData");
            var role = ReadRole(server, ChannelScript.RolerId(), forPay: false);
            switch ((SubmitExtendDataType)data)
            {
                case SubmitExtendDataType.CreateRole:
                    Sdk.CreateRole(role);
                    break;
                case SubmitExtendDataType.StartGame:
                    Sdk.EnterGame(role);
                    break;
                case SubmitExtendDataType.LevelUp:
                    Sdk.UpdateRole(role);
                    break;
                default:
                    break;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidCastException)
        {
            Log.Error("QuickPlatform.SendData failed: " + e.Message);
        }
    }

    /// <summary>The role id's text then the server time's, cut to <see cref="MaxOrderIdLength"/> characters when longer.</summary>
    public static string OrderId(long roleId, string serverTime)
    {
        var id = roleId.ToString(CultureInfo.InvariantCulture) + serverTime;
        return id.Length > MaxOrderIdLength ? id[..MaxOrderIdLength] : id;
    }

    /// <summary>The aggregator's order for a purchase; an ordinary diamond purchase counts ten per price unit, rounded half to even.</summary>
    public static AggregatorOrder BuildOrder(PayInfo payData, string orderId, int serverId)
    {
        ArgumentNullException.ThrowIfNull(payData);
        var diamonds = payData.type == PAY_TYPE.PAY_NORMAL && payData.rechargeId != 1;
        var product = payData.amount * 10f;
        return new AggregatorOrder
        {
            GoodsId = payData.rechargeId.ToString(CultureInfo.InvariantCulture),
            GoodsName = diamonds ? Diamonds : payData.productName,
            Amount = payData.amount,
            Count = diamonds ? (int)MathF.Round(product, MidpointRounding.ToEven) : 1,
            CpOrderId = orderId,
            ExtrasParams = string.Create(CultureInfo.InvariantCulture, $"{serverId},{payData.roleId},{payData.rechargeId},{(int)payData.type}"),
        };
    }

    // Reads the role's values in the fixed order; a role report also fills gender, power, party id and the fillers.
    private static AggregatorRole ReadRole(WsServerUnit server, long roleId, bool forPay)
    {
        var diamond = RoleInfo("diamond");
        var level = RoleInfo("level");
        var nickname = RoleInfo("nickname");
        var unionValue = ChannelScript.ReadPool(new InvokeStack("roleInfo", InvokeType.Field), new InvokeStack("union_id", InvokeType.Property));
        if (!ChannelScript.TryInt64(unionValue, out var unionId))
        {
            Log.Error("roleInfo.union_id is not a 64-bit integer: read as no union");
        }

        var unionName = RoleInfo("union_name");
        var vip = RoleInfo("vipLv");
        var created = ChannelScript.Text(ChannelScript.ReadPool(new InvokeStack("roleCreateTime", InvokeType.Field)));
        var role = new AggregatorRole
        {
            ServerName = server.sName,
            ServerId = server.sId.ToString(CultureInfo.InvariantCulture),
            RoleName = nickname,
            RoleId = roleId.ToString(CultureInfo.InvariantCulture),
            RoleBalance = diamond,
            VipLevel = vip,
            RoleLevel = level,
            PartyName = unionId == 0 ? NoParty : unionName,
            RoleCreateTime = created,
        };
        if (!forPay)
        {
            role.Power = RoleInfo("battle_power");
            role.Gender = None;
            role.PartyId = unionId.ToString(CultureInfo.InvariantCulture);
            role.ProfessionId = None;
            role.Profession = None;
            role.PartyRoleId = None;
            role.PartyRoleName = None;
            role.FriendList = None;
        }

        return role;
    }

    private static string RoleInfo(string property) =>
        ChannelScript.Text(ChannelScript.ReadPool(new InvokeStack("roleInfo", InvokeType.Field), new InvokeStack(property, InvokeType.Property)));

    public override void OnLoginSucceed(string json)
    {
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

    public override void OnPaySucceed(string json)
    {
    }

    public override void OnPayFailed(string json)
    {
    }
}
