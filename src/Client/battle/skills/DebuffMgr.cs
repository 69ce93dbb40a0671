using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>
/// The debuff manager: one global list of the debuff units of all units. Holds the queries the stat records and the
/// damage intake use; stacking rules and the full unit kinds come with the skill system. Lookups go through an
/// index by owner that follows the list.
/// </summary>
public sealed class DebuffMgr
{
    private static DebuffMgr? instance;

    private static readonly Func<DeBuffUnit, int> IdOf = static u => (int)u.deBuff.deBuffType;

    private readonly OwnerIndex<DeBuffUnit> index = new();

    public List<DeBuffUnit> debuffUnits = [];

    public static DebuffMgr Instance
    {
        get => instance ??= new DebuffMgr();
        set => instance = value;
    }

    /// <summary>Appends a debuff unit of the effect's id (its numbered kind where the intake needs one) to the owner.</summary>
    public void AddDeBuff(NormalControl owner, SkillDebuffEffectParamters deBuff, object[]? args)
    {
        _ = args;
        var unit = BuffKinds.Create(deBuff);
        unit.owner = owner;
        unit.fightData = owner?.fightData;
        debuffUnits.Add(unit);
        index.Added(unit, debuffUnits);
    }

    /// <summary>Takes an ended unit out of the list.</summary>
    public void Remove(DeBuffUnit unit) => index.Removed(unit, debuffUnits.Remove(unit), debuffUnits);

    /// <summary>Whether a cleanse removes debuffs of that id: the control debuffs 2031 to 2036.</summary>
    public static bool isNeedClear(DeBuffType type) => (int)type is >= 2031 and <= 2036;

    /// <summary>The owner's debuff units in list order (the manager's own list: do not change it).</summary>
    public List<DeBuffUnit> UnitsOf(NormalControl owner) => index.Of(owner, debuffUnits);

    /// <summary>Every unit of that id on the owner, in list order (a new list).</summary>
    public bool DetectDeBuff(NormalControl owner, DeBuffType debuffType, out List<DeBuffUnit> units)
    {
        units = index.Every(owner, debuffUnits, (int)debuffType, IdOf);
        return units.Count > 0;
    }

    /// <summary>The first unit in list order on that owner with that id.</summary>
    public bool DetectSingleDeBuff(NormalControl owner, DeBuffType debuffType, out DeBuffUnit? debuffUnit)
    {
        debuffUnit = index.First(owner, debuffUnits, (int)debuffType, IdOf);
        return debuffUnit is not null;
    }
}
