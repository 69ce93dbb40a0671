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
        buffUnits.Add(new BuffUnit { owner = owner, fightData = owner?.fightData, buff = buff });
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
