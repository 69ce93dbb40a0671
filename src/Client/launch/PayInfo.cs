/*
 * Carries one purchase to the channel's Pay; QuickPlatform.BuildOrder copies its id, price and
 * product name into the aggregator's order.
 */
namespace Client.Launch;

/// <summary>A purchase as the script describes it to <see cref="SDKManager.Pay"/>.</summary>
public sealed class PayInfo
{
    public PAY_TYPE type;
    public string cpOrderId = "";
    public int rechargeId;
    public string productName = "";
    public string productDesc = "";
    /// <summary>
    /// For PAY_NORMAL with a rechargeId other than 1, BuildOrder multiplies this by ten: 6 gives a
    /// count of 60.
    /// </summary>
    public float amount;
    public int diamond;
    public int serverId;
    public long roleId;
    public string roleName = "";
    public int grade;
    public string notifyUrl = "";
    public string googleId = "";
    public string adjustTrackToken = "";
    public string userId = "";
    public string ios_id = "";
    public string samsung_id = "";
}
