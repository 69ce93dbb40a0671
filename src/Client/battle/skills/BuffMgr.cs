using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>
/// The buff manager: every buff unit of the battle in one list, the stacking rule of the buff table, and the
/// queries of the intake, the hooks and the hit resolution. Lookups go through an index by owner that follows the
/// list (a blow asks a dozen ids of one unit with hundreds of units present). The script creates, ticks and releases it.
/// </summary>
public sealed class BuffMgr : UnitManager<BuffUnit>
{
    /// <summary>The current battle's buff manager.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static BuffMgr Instance
    {
        get => BattleSession.Current.Buffs;
        set
        {
            // A manager that is replaced stops hearing the battle's pause and the level's end.
            var session = BattleSession.Current;
            if (!ReferenceEquals(session.Buffs, value))
            {
                session.Buffs.StopListening();
            }

            session.Buffs = value ?? new BuffMgr();
        }
    }

    public List<BuffUnit> buffUnits => Units;

    /// <summary>Adds one unit by the stacking rule; returns it, or none when the add was refused (logged).</summary>
    public BuffUnit? AddBuff(NormalControl owner, SkillBuffEffectParamters arg)
    {
        ArgumentNullException.ThrowIfNull(arg);
        if (!Admit(owner, (int)arg.buffType))
        {
            return null;
        }

        var unit = Take((int)arg.buffType) ?? BuffKinds.New(arg.buffType);
        unit.Bind(owner, arg);
        return Start(unit);
    }

    /// <summary>
    /// At battle load: for every buff the skills of the battle can add, as many idle units as its casts can have
    /// alive at once, and room for every fighter as an owner, so adds in the fight make no objects.
    /// </summary>
    public void Reserve(ArmyManager driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        ReserveOwners(driver.normalList);
        var counts = new Dictionary<int, int>();
        foreach (var (record, reach) in SkillRecords<SkillBuffEffectParamters>(driver))
        {
            Count(counts, (int)record.buffType, reach);
        }

        Reserve(counts, id => BuffKinds.New((BuffType)id));

        // A side-wide buff ending shows its disappear effect on every unit while their kept effects are still
        // being let go: status records for two effects on each unit of a side.
        SkillEffectMgr.Instance.ReserveRecords<Buff_Or_DeBuffEffect>(2 * LargerSide(driver));
    }

    /// <summary>The clearable buffs (a clear cancels exactly these).</summary>
    public static bool isNeedClear(BuffType id) => id is BuffType.mianyi_1 or BuffType.mianyi_2 or BuffType.at or BuffType.hudun or BuffType.sheguang or BuffType.masui
        or BuffType.fanshang or BuffType.lueduo or BuffType.yinsheng;

    public bool DetectSingleBuff(NormalControl owner, BuffType id, out BuffUnit? unit) => First(owner, (int)id, out unit);

    public bool DetectBuff(NormalControl owner, BuffType id, out List<BuffUnit> units) => All(owner, (int)id, out units);

    /// <summary>The same units into a list the caller keeps; the count found.</summary>
    public int DetectBuff(NormalControl owner, BuffType id, List<BuffUnit> into) => All(owner, (int)id, into);

}
