/*
 * Holds the figures of one troop type and derives its AI kind from them. The constructor reads two
 * integers and twelve floats by cell position, and ai_Type compares the stored type with 3
 * whenever it is read, so it follows later changes to that field.
 */
using Client.Battle.Model;

namespace Client.Foundation;

/// <summary>A row of the troop-type table: search and fight areas and the soldier multipliers.</summary>
public sealed class ConfigBingZhongVo
{
    public int bingzhong_Id;
    /// <summary>
    /// Decides ai_Type: 3 or lower, including 0 and negatives, gives JinZhang, while 4 or higher
    /// gives YuanCheng.
    /// </summary>
    public int type;
    public float searching_Area;
    public float fight_Area;
    public float hpRate;
    public float atkRate;
    public float defRate;
    public float lightResistRate;
    public float critRate;
    public float dodgeRate;
    public float fire_rangeRate;
    public float move_speedRate;
    public float atk_speedRate;
    public float crit_multiRate;

    /// <summary>Reads the cells by position (14 columns).</summary>
    public ConfigBingZhongVo(string[] arr)
    {
        // A null array throws here instead of producing a row of defaults, unlike the ship and
        // tower rows, so callers cannot build an empty row this way.
        ArgumentNullException.ThrowIfNull(arr);
        bingzhong_Id = TableCells.Int(arr, 0, nameof(bingzhong_Id));
        type = TableCells.Int(arr, 1, nameof(type));
        searching_Area = TableCells.Float(arr, 2, nameof(searching_Area));
        fight_Area = TableCells.Float(arr, 3, nameof(fight_Area));
        hpRate = TableCells.Float(arr, 4, nameof(hpRate));
        atkRate = TableCells.Float(arr, 5, nameof(atkRate));
        defRate = TableCells.Float(arr, 6, nameof(defRate));
        lightResistRate = TableCells.Float(arr, 7, nameof(lightResistRate));
        critRate = TableCells.Float(arr, 8, nameof(critRate));
        dodgeRate = TableCells.Float(arr, 9, nameof(dodgeRate));
        fire_rangeRate = TableCells.Float(arr, 10, nameof(fire_rangeRate));
        move_speedRate = TableCells.Float(arr, 11, nameof(move_speedRate));
        atk_speedRate = TableCells.Float(arr, 12, nameof(atk_speedRate));
        crit_multiRate = TableCells.Float(arr, 13, nameof(crit_multiRate));
    }

    /// <summary>Ranged when the troop type is above 3 (support, shooter, sniper), else melee.</summary>
    public AIType ai_Type => type > 3 ? AIType.YuanCheng : AIType.JinZhang;
}
