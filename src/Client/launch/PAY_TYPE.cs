namespace Client.Launch;

/// <summary>The kind of a purchase; channels tell only <see cref="PAY_NORMAL"/> from the others.</summary>
public enum PAY_TYPE
{
    PAY_NORMAL = 0,
    PAY_LONG_CARD = 6,
    PAY_ACT_DAILY = 50,
    PAY_ACT_GROWJJ = 51,
    PAY_ACT_LUCKYGIFT = 52,
    PAY_BUY_CARD = 53,
    UPGRADE_GIFT = 66,
}
