/// <summary>The data pool's values the channels read (server time, role creation) and the login token they write.</summary>
public sealed partial class DataPool
{
    public RoleModel roleModel = new();

    public string roleCreateTime = "1700000000";

    public long serverTime = 1800000000;

    public long GetServerTime() => serverTime;
}
