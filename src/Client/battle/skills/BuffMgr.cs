using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>
/// The buff manager: one global list of the buff units of all units. Holds the queries the stat records use;
/// stacking rules and the unit kinds come with the skill system.
/// </summary>
public sealed class BuffMgr
{
    private static BuffMgr? instance;

    public List<BuffUnit> buffUnits = [];

    public static BuffMgr Instance
    {
        get => instance ??= new BuffMgr();
        set => instance = value;
    }

    /// <summary>Appends a plain buff unit of the effect's id to the owner.</summary>
    public void AddBuff(NormalControl owner, SkillBuffEffectParamters buff)
    {
        var unit = BuffKinds.Create(buff);
        unit.owner = owner;
        unit.fightData = owner?.fightData;
        buffUnits.Add(unit);
    }

    /// <summary>Whether a cleanse removes buffs of that id.</summary>
    public static bool isNeedClear(BuffType type) =>
        (int)type is 2001 or 2002 or 2006 or 2016 or 2017 or 2022 or 2024 or 2027 or 2029;

    /// <summary>Every unit of that id on the owner, in list order (a new list).</summary>
    public bool DetectBuff(NormalControl owner, BuffType buffType, out List<BuffUnit> units)
    {
        units = [];
        foreach (var unit in buffUnits)
        {
            if (unit.buff.buffType == buffType && ReferenceEquals(unit.owner, owner))
            {
                units.Add(unit);
            }
        }

        return units.Count > 0;
    }

    /// <summary>The first unit in list order on that owner with that id.</summary>
    public bool DetectSingleBuff(NormalControl owner, BuffType buffType, out BuffUnit? buffUnit)
    {
        var units = buffUnits;
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (unit.buff.buffType == buffType && ReferenceEquals(unit.owner, owner))
            {
                buffUnit = unit;
                return true;
            }
        }

        buffUnit = null;
        return false;
    }
}
