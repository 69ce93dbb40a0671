using Client.Battle.Model;
using Client.Foundation;
using Engine.Core;

namespace Client.Battle.Skills;

/// <summary>
/// The debuff manager: every debuff unit of the battle in one list, the same stacking rule as buffs, and the
/// control, mark and lookup queries, through the same index by owner. The script creates, ticks and releases it.
/// </summary>
public sealed class DebuffMgr : UnitManager<DeBuffUnit>
{
    /// <summary>The current battle's debuff manager.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static DebuffMgr Instance
    {
        get => BattleSession.Current.Debuffs;
        set
        {
            // A manager that is replaced stops hearing the battle's pause and the level's end.
            var session = BattleSession.Current;
            if (!ReferenceEquals(session.Debuffs, value))
            {
                session.Debuffs.StopListening();
            }

            session.Debuffs = value ?? new DebuffMgr();
        }
    }

    /// <summary>The argument array of an append: units made with it are marked as appended and append nothing.</summary>
    public static readonly object?[] AppendArgs = [true];

    public List<DeBuffUnit> debuffUnits => Units;

    /// <summary>Adds one unit by the stacking rule; returns it, or none when the add was refused (logged).</summary>
    public DeBuffUnit? AddDeBuff(NormalControl owner, SkillDebuffEffectParamters arg, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(arg);
        return Admit(owner, (int)arg.deBuffType) ? Start(Made(owner, arg, args)) : null;
    }

    /// <summary>
    /// At battle load: for every debuff the skills of the battle can add, directly or through a buff that puts one
    /// on the units its owner strikes, as many idle units as can be alive at once, and room for every fighter as an owner.
    /// </summary>
    public void Reserve(ArmyManager driver)
    {
        ArgumentNullException.ThrowIfNull(driver);

        // The append arguments are made now, not at the first burn or mark of the fight.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(DebuffMgr).TypeHandle);
        ReserveOwners(driver.normalList);
        var counts = new Dictionary<int, int>();
        foreach (var (record, reach) in SkillRecords<SkillDebuffEffectParamters>(driver))
        {
            Count(counts, (int)record.deBuffType, reach);
        }

        // A strike debuff can be on every unit its owner's side faces.
        foreach (var (record, _) in SkillRecords<SkillBuffEffectParamters>(driver))
        {
            if (BuffKinds.New(record.buffType) is Buff_addDebuffUnit strike)
            {
                Count(counts, (int)strike.StrikeDebuff, LargerSide(driver));
            }
        }

        Reserve(counts, id => BuffKinds.New((DeBuffType)id));

        NormalControl.ReserveMarkScratch(counts.GetValueOrDefault((int)DeBuffType.biaoJi));
    }

    /// <summary>
    /// Adds at most canAdd minus the units of the source's id already on its owner, as copies of the source marked
    /// as appended; an id without a stacking row adds nothing (logged).
    /// </summary>
    public void AppendDebuff(DeBuffUnit source, int num, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.owner is not { } owner)
        {
            return;
        }

        if (num <= 0)
        {
            return;
        }

        if (ConfigBuffPoolV2.Instance?._datapoolv2.TryGetValue(source.id, out var row) != true)
        {
            Log.Error("debuff " + source.id + " on " + owner.Name + " has no cfg_buff row; nothing appended");
            return;
        }

        SumParamter(owner, source.id, 0, out var present);
        var room = row!.canAdd < 0 ? num : Math.Min(num, row.canAdd - present);
        for (var i = 0; i < room; i++)
        {
            Start(Made(owner, source.deBuff, args is { Length: > 0 } ? args : AppendArgs));
        }
    }

    // An ended object of the id's kind when there is one, else a new one; bound, not started.
    private DeBuffUnit Made(NormalControl owner, SkillDebuffEffectParamters arg, object?[]? args) =>
        BuffKinds.Bind(Take((int)arg.deBuffType) ?? BuffKinds.New(arg.deBuffType), owner, arg, args);

    /// <summary>The control debuffs 2031 to 2036.</summary>
    public static bool isNeedClear(DeBuffType id) => id is >= DeBuffType.knock and <= DeBuffType.biaoJi;

    public bool DetectSingleDeBuff(NormalControl owner, DeBuffType id, out DeBuffUnit? unit) => First(owner, (int)id, out unit);

    public bool DetectDeBuff(NormalControl owner, DeBuffType id, out List<DeBuffUnit> units) => All(owner, (int)id, out units);

    /// <summary>Knocked or frozen: the first such unit decides; the flag is true for a freeze (it also holds the animation).</summary>
    public bool BeControl(NormalControl owner, out bool needContorlByOut)
    {
        needContorlByOut = false;
        foreach (var unit in UnitsOf(owner))
        {
            if (unit.id is (int)DeBuffType.knock or (int)DeBuffType.freeze)
            {
                needContorlByOut = unit.id == (int)DeBuffType.freeze;
                return true;
            }
        }

        return false;
    }

    public bool BeFenYing(NormalControl owner) => First(owner, (int)DeBuffType.fenYing, out _);

    public bool HasBiaoJi(NormalControl owner) => First(owner, (int)DeBuffType.biaoJi, out _);
}
