using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>
/// The debuff manager: one global list of the debuff units of all units. Holds the queries the stat records use;
/// stacking rules and the unit kinds come with the skill system.
/// </summary>
public sealed class DebuffMgr
{
    private static DebuffMgr? instance;

    public List<DeBuffUnit> debuffUnits = [];

    public static DebuffMgr Instance
    {
        get => instance ??= new DebuffMgr();
        set => instance = value;
    }

    /// <summary>Appends a plain debuff unit of the effect's id to the owner.</summary>
    public void AddDeBuff(NormalControl owner, SkillDebuffEffectParamters deBuff, object[]? args)
    {
        _ = args;
        var unit = BuffKinds.Create(deBuff);
        unit.owner = owner;
        unit.fightData = owner?.fightData;
        debuffUnits.Add(unit);
    }

    /// <summary>Whether a cleanse removes debuffs of that id: the control debuffs 2031 to 2036.</summary>
    public static bool isNeedClear(DeBuffType type) => (int)type is >= 2031 and <= 2036;

    /// <summary>Every unit of that id on the owner, in list order (a new list).</summary>
    public bool DetectDeBuff(NormalControl owner, DeBuffType debuffType, out List<DeBuffUnit> units)
    {
        units = [];
        foreach (var unit in debuffUnits)
        {
            if (unit.deBuff.deBuffType == debuffType && ReferenceEquals(unit.owner, owner))
            {
                units.Add(unit);
            }
        }

        return units.Count > 0;
    }

    /// <summary>The first unit in list order on that owner with that id.</summary>
    public bool DetectSingleDeBuff(NormalControl owner, DeBuffType debuffType, out DeBuffUnit? debuffUnit)
    {
        var units = debuffUnits;
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (unit.deBuff.deBuffType == debuffType && ReferenceEquals(unit.owner, owner))
            {
                debuffUnit = unit;
                return true;
            }
        }

        debuffUnit = null;
        return false;
    }
}
