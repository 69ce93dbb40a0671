/*
 * Checks the state machine that levels, units and armies share, and the factories and commands
 * that feed it. FsmMgr keeps a list of named states, and SwitchState runs the leaving and entering
 * hooks while Update runs Reason and then Act. Its rules are tested on small Probe states that
 * write to one log. The other tests check that scripts and factories supply states in enum order
 * and that act commands reach the machine through the unit.
 */
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Battle.Skills;
using Client.Foundation;
using Client.Tests.Foundation;
using Client.Tests.ScriptHost;
using Engine.Core;
using Engine.Headless;

namespace Client.Tests.Battle.Behaviour;

public sealed class StateMachineTests
{
    [Theory]
    [InlineData("CurLevelStateManagerV2_EnterDefaultState")]
    [InlineData("CurNewBattleGuideStateManagerV2_EnterDefaultState")]
    public void TheSampleScriptFillsALevelFlowMachine(string method)
    {
        ScriptSample.Load();
        try
        {
            var fsm = new FsmMgr();
            // The machine is passed as an argument and the script adds the states to it, so the
            // same object is inspected afterwards.
            ScriptRuntimeManager.Invoke("HotFixClassInvokes", [new InvokeStack(method, InvokeType.Method, [fsm])]);
            // Names and order must match the enum, because managers switch by enum value while the
            // machine looks states up by name.
            Assert.Equal(Enum.GetNames<CurLevelState>(), fsm.states.Select(s => s.stateName));
            Assert.Equal("none", fsm.curStateName);
            fsm.SwitchState("ready");
            Assert.Equal("ready", fsm.curState!.stateName);
        }
        finally
        {
            // Runs even when an assertion fails, so the loaded script does not carry over into
            // other tests.
            ScriptSample.Drop();
        }
    }

    [Fact]
    public void SwitchToTheCurrentNameRunsNeitherLeavingNorEntering()
    {
        var (fsm, log, _) = Machine();
        fsm.SwitchState("a");
        Assert.Empty(log);
        Assert.Equal("a", fsm.curStateName);
    }

    [Fact]
    public void SwitchToAnUnknownNameLeavesAndStaysWithAWarning()
    {
        using var capture = new LogCapture();
        var (fsm, log, states) = Machine();
        fsm.SwitchState("nowhere");
        // The leaving hook runs before the name is looked up. An unknown name therefore logs
        // "leave a", but no entering follows and a stays current.
        Assert.Equal(["leave a"], log);
        Assert.Same(states[0], fsm.curState);
        Assert.Equal("a", fsm.curStateName);
        Assert.Contains(capture.Warnings, w => w.Contains("\"nowhere\"", StringComparison.Ordinal));
    }

    [Fact]
    public void ASwitchInReasonActsInTheNewStateTheSameTick()
    {
        var (fsm, log, states) = Machine();
        // Update calls Act on whichever state is current after Reason. The log thus has "act b"
        // but neither "act a" nor "reason b".
        states[0].OnReason = () => fsm.SwitchState("b");
        fsm.Update();
        Assert.Equal(["reason a", "leave a", "enter b", "act b"], log);
        fsm.SwitchState("a");
        Assert.Equal("a", fsm.curStateName);
    }

    [Theory]
    [InlineData("soldier", typeof(AttackSoliderStateV4), typeof(DeadState))]
    [InlineData("hero", typeof(AttackHeroStateV4), typeof(DeadHeroState))]
    [InlineData("summon", typeof(AttackZhaoHuanStateV4), typeof(DeadZhaoHuanState))]
    [InlineData("beast", typeof(AttackZhaoHuanJuShouStateV4), typeof(DeadJuShouState))]
    public void UnitFactoryGivesEachKindItsAttackAndDeathStates(string kind, Type attack, Type dead)
    {
        using var host = HeadlessHost.Start();
        var obj = new SceneObject(kind);
        NormalControl unit = kind switch
        {
            "hero" => obj.AddComponent<HeroControl>(),
            "soldier" => obj.AddComponent<NormalControl>(),
            _ => obj.AddComponent<ZhaoHuanControl>(),
        };
        if (unit is ZhaoHuanControl)
        {
            // The row without its table: only the effect name matters here.
            var row = (zhaohuan)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(zhaohuan));
            // Summon and beast use the same control class; the effect in their row alone decides
            // which attack and death states they get.
            row.effect = kind == "beast" ? FixUtil.JuShouEffect : "zhaohuan_guyongbing";
            unit.fightData = new ZhaoHuanData { zhaohuanVo = row };
        }

        var states = FixUtil.NormalControlFactory.SpawnFsmArray(MapType.plain, unit)!;
        // States stand in enum order, which is what lets the checks below pick the attack state at
        // index 3 and the death state at index 4.
        Assert.Equal(Enum.GetNames<NormalControlStateID>(), states.Select(s => s.stateName));
        Assert.IsType(attack, states[3]);
        Assert.IsType(dead, states[4]);
        // The cast holds for all four kinds, so the other attack states derive from the soldier's;
        // a fresh one can be interrupted.
        Assert.True(((AttackSoliderStateV4)states[3]).isNowCanInterrupt);

        unit.MakeFSM();
        Assert.Equal("noneState", unit.fsm!.curStateName);
        Assert.Equal(6, unit.fsm.states.Count);
    }

    [Fact]
    public void ArmyMachineStartsInNoneWithoutEnteringAndOtherMapsGiveNone()
    {
        using var host = HeadlessHost.Start();
        using var capture = new LogCapture();
        var army = new SceneObject("0:1").AddComponent<ArmyControlV2>();
        army.MakeFSM();
        Assert.Equal(Enum.GetNames<ArmyStateID>(), army.fsm!.states.Select(s => s.stateName));
        Assert.Equal("none", army.fsm.curStateName);

        // Both factories return null for this map type and log one error each, so a caller has to
        // expect a missing array.
        Assert.Null(FixUtil.ArmyControlFsmFactory.SpawnFsmArray(MapType.plain_obstacle, army));
        Assert.Null(FixUtil.NormalControlFactory.SpawnFsmArray(MapType.plain_obstacle, new SceneObject("u").AddComponent<NormalControl>()));
        Assert.Equal(["this ? plain_obstacle", "this ? plain_obstacle"], capture.Errors);
        // A null array gives a machine without states, and Update on it does nothing, so curState
        // stays null.
        var empty = FsmMgr.FromStates(null);
        Assert.Empty(empty.states);
        empty.Update();
        Assert.Null(empty.curState);
    }

    [Fact]
    public void ActCommandsSwitchThroughTheUnitAndDriveTheWalkState()
    {
        using var host = HeadlessHost.Start();
        var unit = new SceneObject("u").AddComponent<NormalControl>();
        unit.MakeFSM();
        // The command is run on the unit, not on its machine, so the unit can apply its own rules
        // to the switch.
        new SwitchStateActInfo { curNewState = NormalControlStateID.walkState }.Execute(unit);
        var walk = Assert.IsType<WalkStateV3>(unit.fsm!.curState);

        var goal = new System.Numerics.Vector2(3, 4);
        // The parameters are untyped and depend on the sub-state: move takes the goal as a
        // Vector2, beControl takes a bool that ends up in needContorlByOut.
        new WalkStateActInfo { new_walkSubState = NormlWalkSubState.move, execute_paramters = [goal] }.Execute(unit);
        Assert.Equal(goal, walk.curGroupGoal);
        Assert.Equal(NormlWalkSubState.move, walk.curState);

        new WalkStateActInfo { new_walkSubState = NormlWalkSubState.beControl, execute_paramters = [true] }.Execute(unit);
        Assert.True(walk.needContorlByOut);
        Assert.Equal(NormlWalkSubState.beControl, walk.curState);

        // Death is final for commands: the order to go idle is ignored and the unit stays in
        // deadState.
        unit.SwitchState(NormalControlStateID.deadState);
        new SwitchStateActInfo { curNewState = NormalControlStateID.idleState }.Execute(unit);
        Assert.Equal("deadState", unit.fsm.curStateName);
    }

    /// <summary>
    /// Builds a machine with a as its current state and b beside it. AddInitState does not run the
    /// entering hook, so the log starts empty and holds only what a test causes.
    /// </summary>
    private static (FsmMgr Fsm, List<string> Log, Probe[] States) Machine()
    {
        var log = new List<string>();
        var states = new[] { new Probe("a", log), new Probe("b", log) };
        var fsm = new FsmMgr();
        fsm.AddInitState(states[0]);
        fsm.AddState(states[1]);
        return (fsm, log, states);
    }

    /// <summary>
    /// Records each hook call. Both probes write to the same list, so the order of calls across
    /// states can be compared as one sequence.
    /// </summary>
    private sealed class Probe : FsmState
    {
        private readonly List<string> log;

        public Probe(string name, List<string> log)
        {
            stateName = name;
            this.log = log;
        }

        /// <summary>
        /// Runs inside Reason after the call is logged, which lets a test switch states in the
        /// middle of an update and still see "reason a" first.
        /// </summary>
        public Action? OnReason { get; set; }

        public override void DoBeforeEntering() => log.Add("enter " + stateName);

        public override void DoBeforeLeaving() => log.Add("leave " + stateName);

        public override void Reason()
        {
            log.Add("reason " + stateName);
            OnReason?.Invoke();
        }

        public override void Act() => log.Add("act " + stateName);
    }
}
