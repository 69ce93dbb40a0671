/// <summary>The script's data object of one hero.</summary>
public sealed class SoulData
{
    /// <summary>
    /// Keys the bonuses in AttrAddManager; DataPool's hero tables use the database id instead, so
    /// hero 1002L has soulId 102.
    /// </summary>
    public int soulId { get; set; }

    public int quality { get; set; }

    public int strength { get; set; }

    public int skill_lv_1 { get; set; }

    public int skill_lv_2 { get; set; }

    public int skill_lv_3 { get; set; }

    public int skill_lv_4 { get; set; }

    public int skill_lv_5 { get; set; }
}
