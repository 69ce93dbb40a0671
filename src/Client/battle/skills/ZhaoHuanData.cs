/*
 * Builds the starting stats of one summoned unit from a summon table row, the casting ship and the
 * skill level. The constructor first has Numbers turn the row's three text cells into arrays, so a
 * bad cell throws before it adds any stat. It then combines the arrays by position, which makes
 * the field order in the table part of the contract. ZhaoHuanControl later reads the survival time
 * and hpLimit from this record.
 */
using System.Globalization;
using Client.Battle.Model;
using Client.Foundation;

namespace Client.Battle.Skills;

/// <summary>The stat record of a summoned unit, with the summon table row it was made from.</summary>
public class ZhaoHuanData : FightData
{
    public zhaohuan? zhaohuanVo;

    public ZhaoHuanData()
    {
    }

    /// <summary>
    /// Unit <paramref name="index"/> of a summoned army: the row's stats grown by the skill's level above 1, its atk
    /// with a share of the ship's current atk, and its survival time. A malformed row fails with its id.
    /// </summary>
    public ZhaoHuanData(int index, MotherShipData shipData, SkillDataV2 skillData, zhaohuan zhaohuanVo)
    {
        ArgumentNullException.ThrowIfNull(shipData);
        ArgumentNullException.ThrowIfNull(skillData);
        ArgumentNullException.ThrowIfNull(zhaohuanVo);
        this.index = index;
        this.zhaohuanVo = zhaohuanVo;
        var p = Numbers(zhaohuanVo, zhaohuanVo.prop, 12, nameof(zhaohuanVo.prop));
        var g = Numbers(zhaohuanVo, zhaohuanVo.grow, 5, nameof(zhaohuanVo.grow));
        var s = Numbers(zhaohuanVo, zhaohuanVo.shipGrow, 1, nameof(zhaohuanVo.shipGrow));
        // Growth steps: level 1 gives 0 and leaves the row's base values, level 3 gives 2.
        var levels = skillData.skillLevel - 1f;
        var shipAtk = shipData.GetProp<float>(FightProp.atk)?.Value ?? 0f;

        // Side and shuXing have no fallback, unlike the ship's atk, so the ship must already carry
        // both.
        AddProp(BaseFightProp.side_Type, shipData.GetProp<SideType>(BaseFightProp.side_Type)!.Value);
        AddProp(BaseFightProp.shuXing_Type, shipData.GetProp<ShuXingType>(BaseFightProp.shuXing_Type)!.Value);
        var hp = p[0] + (levels * g[0]);
        AddProp(FightProp.hp, hp);
        AddProp(FightProp.hpLimit, hp);
        AddProp(FightProp.aiType, zhaohuanVo.aiType);
        AddProp(FightProp.daoYaoNum, 10);
        // With base 100, growth 10, level 3, ship atk 500 and share 0.2: 100 + 20 + 100 = 220.
        AddProp(FightProp.atk, p[2] + (levels * g[1]) + (shipAtk * s[0]));
        AddProp(FightProp.def, p[3] + (levels * g[2]));
        AddProp(FightProp.crit, p[4]);
        AddProp(FightProp.crit_multi, p[5]);
        AddProp(FightProp.dodge, p[6]);
        AddProp(FightProp.lightResist, p[7] + (levels * g[3]));
        AddProp(FightProp.fire_range, p[8]);
        AddProp(FightProp.move_speed, p[9]);
        AddProp(FightProp.atk_speed, p[10]);
        AddProp(FightProp.huiFuAdd, 0f);
        AddProp(ZhaoHuanProp.survival, p[11] + (levels * g[4]));
        bingZhong_Type = zhaohuanVo.bingZhongType;
    }

    private static float[] Numbers(zhaohuan row, string? cell, int needed, string field)
    {
        // A null or empty cell becomes one empty field, which meets a minimum of 1 but then fails
        // to parse.
        var parts = (cell ?? string.Empty).Split('|');
        // Extra fields are accepted, yet they must be numbers too, since the loop parses the whole
        // cell.
        if (parts.Length < needed)
        {
            throw BattleDataError.Missing("Summon row " + row.id + ": " + field + " has " + parts.Length + " fields, " + needed + " are needed");
        }

        var values = new float[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]))
            {
                throw BattleDataError.Missing("Summon row " + row.id + ": " + field + " field " + i + " \"" + parts[i] + "\" is not a number");
            }
        }

        return values;
    }
}
