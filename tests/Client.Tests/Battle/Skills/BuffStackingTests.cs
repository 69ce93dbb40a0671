/*
 * Tests how units of one id displace each other and how units end, using the shared buff and
 * debuff managers and two heroes on opposite sides. The common pattern is to add units, cause an
 * event such as a cancel, an owner's death or the level's end, and then run a manager update.
 * Cancelling only marks a unit as finished and an update takes it out of the list, so the asserts
 * depend on where Update is called. The level-end order is tested with a small manager and probe
 * units that record what reaches them.
 */
using System.Globalization;
using Client.Battle.Model;
using Client.Battle.Skills;
using Client.Foundation;
using Engine.Messaging;
using static Client.Tests.ScriptHost.ScriptSample;

namespace Client.Tests.Battle.Skills;

/// <summary>The stacking rule of the buff table and the unit lifecycle, on one hero of the sample tables.</summary>
public sealed class BuffStackingTests : IDisposable
{
    /// <summary>
    /// The null rows of the stacking table depend on this id having no row of its own in the buff
    /// table.
    /// </summary>
    private const int Id = 9001;
    private readonly BattleFixture battle = new();
    private readonly ProbeUnit owner;
    private readonly ProbeUnit other;

    public BuffStackingTests()
    {
        owner = BattleFixture.Unit(new HeroData(SideType.Left, 1001), SideType.Left);
        other = BattleFixture.Unit(new HeroData(SideType.Right, 1003), SideType.Right, "0:8:1003:Bulwark");
        battle.Host.StepFrames(1);
    }

    public void Dispose() => battle.Dispose();

    // Script: a letter adds a unit of the id on the owner ("X" on the other unit), "|" is a manager update. The
    // result lists the units left on the owner after a final update, and the causes of the units that left.
    [Theory]
    [InlineData(0, "a b", "b", "a:conflict")]
    [InlineData(0, "a b c", "c", "a:conflict b:conflict")]
    [InlineData(2, "a b | c", "a c", "b:conflict")]
    [InlineData(2, "a b c d", "a d", "b:conflict c:conflict")]
    [InlineData(1, "a | b c", "c", "a:conflict b:conflict")]       // the second add counts the first, not yet removed
    [InlineData(-1, "a b c", "a b c", "")]
    [InlineData(0, "a X b", "b", "a:conflict")]                     // another owner's unit of the id does not count
    [InlineData(null, "a", "a", "")]                                // the first unit needs no row
    [InlineData(null, "a b", "a", "")]                              // the second is refused: no row to stack by
    public void StackingRule(int? canAdd, string script, string kept, string removed)
    {
        // A null value leaves the table untouched, which is the case of an id without a row.
        if (canAdd is { } value)
        {
            ConfigBuffPoolV2.Instance!._datapoolv2[Id] = new cfg_buff([Id.ToString(CultureInfo.InvariantCulture), "1", "2", "1", value.ToString(CultureInfo.InvariantCulture)]);
        }

        using var log = new Foundation.LogCapture();
        var made = new List<(string Name, BuffUnit Unit)>();
        // With value 2 and "a b c d", c finds two units and the newest of them, b, ends with
        // conflict. Then d displaces c in the same way, which leaves a and d.
        foreach (var step in script.Split(' '))
        {
            if (step == "|")
            {
                BuffMgr.Instance.Update();
                continue;
            }

            var unit = BuffMgr.Instance.AddBuff(step == "X" ? other : owner, new SkillBuffEffectParamters { buffType = (BuffType)Id, continueTime = 60 });
            // A refused add returns null and is not recorded, so it shows up only in the error
            // count at the end.
            if (unit is not null)
            {
                made.Add((step, unit));
            }
        }

        // Displaced units stay in the list until an update, so without this one they would still
        // count as kept.
        BuffMgr.Instance.Update();

        var left = BuffMgr.Instance.DetectBuff(owner, (BuffType)Id, out var units) ? units : [];
        Assert.Equal(kept, string.Join(' ', left.Select(u => made.First(m => m.Unit == u).Name)));
        // "X" belongs to the other unit and is never among the owner's units, so it would wrongly
        // count as gone.
        var gone = made.Where(m => m.Name != "X" && !left.Contains(m.Unit)).Select(m => m.Name + ":" + m.Unit.finishCause);
        Assert.Equal(removed, string.Join(' ', gone));
        // One error naming the id is expected when a second unit is added without a row, and none
        // otherwise.
        Assert.Equal(canAdd is null && script.Contains('b', StringComparison.Ordinal) ? 1 : 0, log.Errors.Count(e => e.Contains("9001", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Follows five buffs through expiry, pause, cancel, level end and owner death. The order
    /// matters because a later cause overwrites an earlier one.
    /// </summary>
    [Fact]
    public void LifetimeCausesAndLevelEnd()
    {
        // The level is begun first, since its end signal is raised by hand further down.
        ScriptRuntimeManager.Invoke(LevelManagerClass, [Method("Begin")]);
        var level = HotCurLevelManager.current!;
        // A duration of 0 runs out at the first update.
        var expired = Add(owner, 1002, 0f);
        var cancelled = Add(owner, 1015, 60f);
        var orphaned = Add(other, 1016, 60f);
        var ending = Add(owner, 1018, 60f);

        // A kind whose start skips the base one hears neither the pause nor the level's end.
        var deaf = BuffMgr.Instance.AddBuff(owner, new SkillBuffEffectParamters { buffType = (BuffType)1037, continueTime = 60, paramters = [0.1f, 0.5f] })!;
        // Taken while buffs are active, so that the later counts show whether ending or adding
        // buffs changes it.
        var pauses = Messenger.ListenerCount(FixNotiConst.pause);

        BuffMgr.Instance.Update();
        Assert.True(expired.IsFinish);
        Assert.Equal(FinishCause.timeOut, expired.finishCause);
        // The update that ends a unit still leaves it in the list; it is gone after a later one.
        Assert.Contains(expired, BuffMgr.Instance.buffUnits);

        Messenger.Broadcast(FixNotiConst.pause);
        // startTime counts down as the unit runs, so an unchanged value means the unit is held and
        // a smaller one that it went on.
        var held = ending.startTime;
        var running = deaf.startTime;
        battle.Host.StepFrames(3);
        BuffMgr.Instance.Update();
        Assert.Equal(held, ending.startTime);
        Assert.True(deaf.startTime < running);
        Messenger.Broadcast(FixNotiConst.resume);

        // Three causes reach this unit in turn: conflict, byclear and, through the signal on the
        // next line, gameOver.
        cancelled.Cancel(FinishCause.conflict);
        cancelled.Cancel(FinishCause.byclear);
        HotCurLevelManager.GetlevelToEndSignal(level)!();
        // The owner dies after the level's end, so the orphaned unit finishes with ownerDead in
        // place of gameOver.
        other.RaiseReallyDestroyed();
        BuffMgr.Instance.Update();

        Assert.DoesNotContain(expired, BuffMgr.Instance.buffUnits);
        Assert.Equal(FinishCause.gameOver, cancelled.finishCause);      // the last cause stands
        Assert.Equal(FinishCause.ownerDead, orphaned.finishCause);
        Assert.Equal(FinishCause.gameOver, ending.finishCause);
        Assert.False(deaf.IsFinish);
        // The level's end did not reach this unit, so it has to be cancelled by hand before the
        // list can be empty.
        deaf.Cancel(FinishCause.byclear);
        BuffMgr.Instance.Update();
        Assert.Empty(BuffMgr.Instance.buffUnits);

        // One listener for the manager, however many buffs come and go.
        Assert.Equal(pauses, Messenger.ListenerCount(FixNotiConst.pause));
        Add(owner, 1018, 60f);
        Assert.Equal(pauses, Messenger.ListenerCount(FixNotiConst.pause));
        // No handler on the signal may belong to a unit itself; otherwise each buff would add one
        // of its own.
        Assert.Null(HotCurLevelManager.GetlevelToEndSignal(level)?.GetInvocationList().Where(d => d.Target is BaseUnit).FirstOrDefault());
    }

    /// <summary>
    /// The single parameter is too few for 2010. Handlers and listeners are counted before the add,
    /// so a subscription left behind by the refused unit would show.
    /// </summary>
    [Fact]
    public void ShortParameterListAddsNothingAndLeavesNothingBehind()
    {
        ScriptRuntimeManager.Invoke(LevelManagerClass, [Method("Begin")]);
        var level = HotCurLevelManager.current!;
        var handlers = HotCurLevelManager.GetlevelToEndSignal(level)?.GetInvocationList().Length ?? 0;
        var pauses = Messenger.ListenerCount(FixNotiConst.pause);
        using var log = new Foundation.LogCapture();

        var unit = BuffMgr.Instance.AddBuff(owner, new SkillBuffEffectParamters { buffType = (BuffType)2010, continueTime = 5, paramters = [0.5f] });

        Assert.Null(unit);
        Assert.Empty(BuffMgr.Instance.buffUnits);
        // A signal without handlers is null and counts as zero on both sides of the comparison.
        Assert.Equal(handlers, HotCurLevelManager.GetlevelToEndSignal(level)?.GetInvocationList().Length ?? 0);
        Assert.Equal(pauses, Messenger.ListenerCount(FixNotiConst.pause));
        Assert.Contains(log.Errors, e => e.Contains("2010", StringComparison.Ordinal) && e.Contains(owner.Name, StringComparison.Ordinal));
    }

    [Fact]
    public void ControlQueriesFollowListOrder()
    {
        var knock = DebuffMgr.Instance.AddDeBuff(owner, new SkillDebuffEffectParamters { deBuffType = DeBuffType.knock, continueTime = 5 }, null)!;
        DebuffMgr.Instance.AddDeBuff(owner, new SkillDebuffEffectParamters { deBuffType = DeBuffType.freeze, continueTime = 5, paramters = [0f] }, null);
        DebuffMgr.Instance.AddDeBuff(other, new SkillDebuffEffectParamters { deBuffType = DeBuffType.biaoJi, continueTime = 5, paramters = [0f, 0f] }, null);

        Assert.True(DebuffMgr.Instance.BeControl(owner, out var byOut));
        // BeControl reports the flag of the first controlling debuff in the list: false for the
        // knock, true for the freeze behind it.
        Assert.False(byOut);                                            // the knock came first
        knock.Cancel(FinishCause.byclear);
        Assert.True(DebuffMgr.Instance.BeControl(owner, out _));       // still found until the next update
        // The update removes the cancelled knock, so the freeze becomes the first match.
        DebuffMgr.Instance.Update();
        Assert.True(DebuffMgr.Instance.BeControl(owner, out byOut));
        Assert.True(byOut);
        Assert.False(DebuffMgr.Instance.HasBiaoJi(owner));
        Assert.True(DebuffMgr.Instance.HasBiaoJi(other));
        Assert.False(DebuffMgr.isNeedClear((DeBuffType)2030));
        Assert.True(DebuffMgr.isNeedClear(DeBuffType.biaoJi));
        Assert.False(DebuffMgr.isNeedClear((DeBuffType)2037));
    }

    /// <summary>
    /// The second probe throws while the level ends. The units after it must still be reached, and
    /// the failure has to be logged once.
    /// </summary>
    [Fact]
    public void LevelEndReachesUnitsInJoiningOrderPastOneThatThrows()
    {
        ScriptRuntimeManager.Invoke(LevelManagerClass, [Method("Begin")]);
        var level = HotCurLevelManager.current!;
        var heard = new List<string>();
        var units = new EndProbes();
        var first = units.Join(new EndProbe("a", heard));
        var failing = units.Join(new EndProbe("b", heard) { Throws = true });
        var gone = units.Join(new EndProbe("c", heard));
        var last = units.Join(new EndProbe("d", heard));
        gone.Cancel(FinishCause.byclear);
        // Takes the cancelled probe out of the list before the signal, so "c" is not heard.
        units.Update();
        using var log = new Foundation.LogCapture();

        HotCurLevelManager.GetlevelToEndSignal(level)!();

        Assert.Equal(["a", "b", "d"], heard);
        Assert.Equal(FinishCause.gameOver, first.finishCause);
        Assert.Equal(FinishCause.gameOver, last.finishCause);
        Assert.Equal(FinishCause.byclear, gone.finishCause);
        // The probe throws before the base Cancel runs, so it is never marked as finished.
        Assert.False(failing.IsFinish);
        Assert.Single(log.Errors, e => e.Contains("level-end handler failed", StringComparison.Ordinal));
        // Ends this local manager's subscription so that it does not outlive the test.
        units.StopListening();
    }

    private const string LevelManagerClass = "com.tamvero.battlemodule.CurLevelManager";

    /// <summary>
    /// Adds probes without the checks of the real managers.
    /// </summary>
    private sealed class EndProbes : UnitManager<EndProbe>
    {
        public EndProbe Join(EndProbe unit)
        {
            // A positive time keeps the update in the test from expiring the probe.
            unit.startTime = 60f;
            unit.BeforeUse();
            Append(unit);
            return unit;
        }
    }

    /// <summary>
    /// Records its name when cancelled by the level's end; other causes leave the list of names
    /// alone. The remaining overrides return empty values because the base class requires them.
    /// </summary>
    private sealed class EndProbe(string name, List<string> heard) : BaseUnit
    {
        public bool Throws { get; init; }

        public override int id => 0;

        public override float[] Paramters => [];

        public override Buff_Or_DeBuffEffect? CreateTriggerFx(string name) => null;

        public override void Cancel(FinishCause cause)
        {
            if (cause == FinishCause.gameOver)
            {
                heard.Add(name);
                // The name is recorded first, so a failing probe still appears in the order heard.
                if (Throws)
                {
                    throw new InvalidOperationException("probe");
                }
            }

            base.Cancel(cause);
        }
    }

    /// <summary>
    /// Passes no parameters, so it suits only ids that start without them. A refused add would come
    /// back as null despite the "!".
    /// </summary>
    private static BuffUnit Add(NormalControl unit, int id, float duration) =>
        BuffMgr.Instance.AddBuff(unit, new SkillBuffEffectParamters { buffType = (BuffType)id, continueTime = duration })!;
}
