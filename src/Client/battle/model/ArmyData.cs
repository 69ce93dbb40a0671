/*
 * Holds what a battle needs to know of one army before its units exist: grid cell, side, troop and
 * AI type, and three distances. Three constructors fill it, from a summon row, from the hero and
 * troop tables by hero id, or from a script battle unit. Each passes its position through Place,
 * which checks it and derives row, column and index. Bad input throws in the constructor, so no
 * half-filled object reaches the caller. ArmyControlV2 later reads the AI type and the two summon
 * flags.
 */
using System.Globalization;
using Client.Battle.Behaviour;
using Client.Foundation;

namespace Client.Battle.Model;

/// <summary>One army's placement on the lane, its side, leading hero, troop and AI type and its three distances.</summary>
public sealed class ArmyData
{
    public int netPos;
    public int index;
    public int init_columnIndex;
    public int init_rowIndex;
    public SideType sideType;
    public int soulId;
    public BingZhongType bingZhong_Type;
    /// <summary>
    /// Picks the slot limit in ArmyControlV2.CanBeAttack; an attacker whose type is neither
    /// JinZhang nor YuanCheng gets no slot.
    /// </summary>
    public AIType ai_Type;
    public float searching_Area;
    public float fight_Area;
    public float max_attack_Area;
    public bool isCreateByZhaoHuanSkill;
    /// <summary>
    /// No constructor sets it. While it and isCreateByZhaoHuanSkill are both true, the army skips
    /// its updates and is refused an attack slot.
    /// </summary>
    public bool isCreating;
    /// <summary>
    /// Set for summoned armies only; the other two constructors leave it null.
    /// </summary>
    public zhaohuan? vo;

    /// <summary>A summoned army, from its summon row.</summary>
    public ArmyData(int netPos, SideType sideType, zhaohuan vo)
    {
        ArgumentNullException.ThrowIfNull(vo);
        // Stays outside the try, so a position error keeps its own out-of-range report and is not
        // reworded as a malformed row.
        Place(netPos, sideType);
        // A summoned army has no hero row, so -1 stands in for the id.
        soulId = -1;
        try
        {
            bingZhong_Type = vo.bingZhongType;
            ai_Type = vo.aiType;
            searching_Area = vo.searching_Area;
            fight_Area = vo.fight_Area;
            // A null prop becomes one empty field, which fails the count check below instead of
            // raising a null reference.
            var prop = (vo.prop ?? string.Empty).Split('|');
            if (prop.Length < 9)
            {
                throw new FormatException("its prop has " + prop.Length + " fields, nine are needed");
            }

            // The ninth field is the attack distance: "0|0|0|0|0|0|0|0|2.5" gives 2.5, with a
            // point as decimal mark whatever the machine's culture.
            max_attack_Area = float.Parse(prop[8], NumberStyles.Float, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            throw BattleDataError.Missing("Summon row " + vo.id + " is malformed: " + e.Message);
        }

        isCreateByZhaoHuanSkill = true;
        this.vo = vo;
    }

    /// <summary>An army from the tables (the tutorial battle): distances from the hero and troop rows.</summary>
    public ArmyData(int netPos, SideType sideType, int soulId)
    {
        Place(netPos, sideType);
        this.soulId = soulId;
        ConfigHeroVo? hero = null;
        var rows = ConfigHeroPool.Instance?._datapool;
        // A missing pool and an unknown id both leave hero null and end in the same error; with
        // duplicate ids the first row wins.
        if (rows != null)
        {
            foreach (var row in rows)
            {
                if (row.id == soulId)
                {
                    hero = row;
                    break;
                }
            }
        }

        if (hero == null)
        {
            throw BattleDataError.Missing("The hero table has no row for hero id " + soulId + ".");
        }

        var troop = Troop(hero);
        bingZhong_Type = (BingZhongType)hero.type;
        ai_Type = hero.ai_Type;
        searching_Area = troop.searching_Area;
        fight_Area = troop.fight_Area;
        max_attack_Area = hero.fire_range;
        isCreateByZhaoHuanSkill = false;
    }

    /// <summary>An army from the script's battle unit ("pos", "soulId", "fireRange").</summary>
    public ArmyData(SideType sideType, object battleUnit)
    {
        ArgumentNullException.ThrowIfNull(battleUnit);
        netPos = ScriptRecord.Int(battleUnit, "pos");
        soulId = ScriptRecord.Int(battleUnit, "soulId");
        // The script's range is used here, not the hero row's fire_range.
        max_attack_Area = (float)ScriptRecord.Double(battleUnit, "fireRange");
        Place(netPos, sideType);
        var hero = ConfigHeroPool.Instance?.GetConfigHeroVo(soulId)
            ?? throw BattleDataError.Missing("The hero table has no row for hero id " + soulId + ".");
        var troop = Troop(hero);
        bingZhong_Type = (BingZhongType)hero.type;
        ai_Type = hero.ai_Type;
        searching_Area = troop.searching_Area;
        fight_Area = troop.fight_Area;
    }

    /// <summary>Whether <see cref="index"/> is the largest int; no constructor gives it that value.</summary>
    public bool zhaoHuanSign => index == int.MaxValue;

    private static ConfigBingZhongVo Troop(ConfigHeroVo hero) =>
        FixUtil.GetBingZhongVoByHeroId(hero.id)
        ?? throw BattleDataError.Missing("Hero " + hero.id + " has no troop-type row for its dogface \"" + hero.dogface + "\".");

    // Positions outside the side's nine would land in the empty middle or off the lane.
    private void Place(int pos, SideType side)
    {
        // Checked before the conversion, so row, column and index come only from positions 0 to 8.
        if (pos is < 0 or > 8)
        {
            throw BattleDataError.OutOfRange(nameof(pos), "Grid position " + pos + " of the " + side + " side is outside the lane (0 to 8).");
        }

        netPos = pos;
        GlobalFightConfig.MapConfig.ServerPos_To_LocalPos(pos, side, out init_rowIndex, out init_columnIndex);
        // Counts cells column by column: row 1 of column 2 gives 1 + 2 * GRID_ROW_NUM.
        index = init_rowIndex + (init_columnIndex * GlobalFightConfig.MapConfig.GRID_ROW_NUM);
        sideType = side;
    }
}
