/// <summary>The role's energy, level and the values the channels report.</summary>
public sealed class RoleInfo
{
    public int energy { get; set; } = 50;

    public int level { get; set; } = 10;

    public int diamond { get; set; } = 120;

    public string nickname { get; set; } = "Tester";

    /// <summary>A plain object so the host's tests can hand in a value that is not a 64-bit integer.</summary>
    public object union_id { get; set; } = 0L;

    public string union_name { get; set; } = "Union";

    public int vipLv { get; set; } = 3;

    public long battle_power { get; set; } = 4567;
}
