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
        debuffUnits.Add(new DeBuffUnit { owner = owner, fightData = owner?.fightData, deBuff = deBuff });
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
