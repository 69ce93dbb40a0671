using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>
/// The buff manager: one global list of the buff units of all units. Holds the queries the stat records and the
/// damage intake use; stacking rules and the full unit kinds come with the skill system. Lookups go through an
/// index by owner that follows the list (a blow asks a dozen ids of one unit with hundreds of units present).
/// </summary>
public sealed class BuffMgr
{
    private static BuffMgr? instance;

    private static readonly Func<BuffUnit, int> IdOf = static u => (int)u.buff.buffType;

    private readonly OwnerIndex<BuffUnit> index = new();

    public List<BuffUnit> buffUnits = [];

    public static BuffMgr Instance
    {
        get => instance ??= new BuffMgr();
        set => instance = value;
    }

    /// <summary>Appends a buff unit of the effect's id (its numbered kind where the intake needs one) to the owner.</summary>
    public void AddBuff(NormalControl owner, SkillBuffEffectParamters buff)
    {
        var unit = BuffKinds.Create(buff);
        unit.owner = owner;
        unit.fightData = owner?.fightData;
        buffUnits.Add(unit);
        index.Added(unit, buffUnits);
    }

    /// <summary>Takes an ended unit out of the list.</summary>
    public void Remove(BuffUnit unit) => index.Removed(unit, buffUnits.Remove(unit), buffUnits);

    /// <summary>Whether a cleanse removes buffs of that id.</summary>
    public static bool isNeedClear(BuffType type) =>
        (int)type is 2001 or 2002 or 2006 or 2016 or 2017 or 2022 or 2024 or 2027 or 2029;

    /// <summary>The owner's buff units in list order (the manager's own list: do not change it).</summary>
    public List<BuffUnit> UnitsOf(NormalControl owner) => index.Of(owner, buffUnits);

    /// <summary>Every unit of that id on the owner, in list order (a new list).</summary>
    public bool DetectBuff(NormalControl owner, BuffType buffType, out List<BuffUnit> units)
    {
        units = index.Every(owner, buffUnits, (int)buffType, IdOf);
        return units.Count > 0;
    }

    /// <summary>The first unit in list order on that owner with that id.</summary>
    public bool DetectSingleBuff(NormalControl owner, BuffType buffType, out BuffUnit? buffUnit)
    {
        buffUnit = index.First(owner, buffUnits, (int)buffType, IdOf);
        return buffUnit is not null;
    }
}
