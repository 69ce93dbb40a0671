/*
 * Steps a unit through the attack state and the death state in ticks of 0.125 s and checks on
 * which tick things happen. The strike tests take their unit from Striker, which swaps the
 * animation driver for StrikeRecorder, then alternate a host step with a call of Act and read the
 * recorded names. The death test attaches a clip set instead and listens to the unit's two destroy
 * signals. The battle managers and the timer scheduler are shared statics, so the constructor
 * resets them and Dispose clears the timers before it stops the host.
 */
using System.Numerics;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Battle.Skills;
using Client.Tests.Battle.Behaviour;
using Engine.Core;
using Engine.Headless;
using Engine.Messaging;

namespace Client.Tests.Battle.Model;

/// <summary>Strike timing, ammunition and the death timeline, stepped on the headless clock.</summary>
public sealed class AttackAndDeathTimingTests : IDisposable
{
    private const float Tick = 0.125f;   // exact in binary, so intervals land on whole ticks
    private readonly HeadlessHost host = HeadlessHost.Start();

    public AttackAndDeathTimingTests()
    {
        BuffMgr.Instance = new BuffMgr();
        DebuffMgr.Instance = new DebuffMgr();
        TimerScheduler.Default.Clear();
        // The fixed seed makes the manager's random draws repeat from run to run. The strike test
        // reads the delay back from the state, so no expected tick is tied to this seed.
        SkillManager.Instance.SetSeed(3);
    }

    public void Dispose()
    {
        TimerScheduler.Default.Clear();
        host.Dispose();
    }

    [Theory]
    [InlineData(2f, 24, 4)]      // every 0.5 s after the first strike
    [InlineData(1f, 24, 8)]
    [InlineData(0f, 24, 0)]      // no speed: clamped, one strike and then a very long wait
    [InlineData(-3f, 24, 0)]
    public void FirstStrikeAfterTheDelayThenOncePerInterval(float attackSpeed, int ticks, int spacing)
    {
        var (unit, state, strikes) = Striker();
        unit.fightData!.dqgjsd = attackSpeed;
        state.SwitchAttackSubState(AttackSubState.attack);
        var delay = state.attackdelay;
        Assert.InRange(delay, 0.1f, 0.4f);

        var at = new List<int>();
        for (var i = 1; i <= ticks; i++)
        {
            host.Step(Tick);
            // Counted after the step and before Act, so a strike is credited to the Act call that
            // made it.
            var before = strikes.Count;
            state.Act();
            if (strikes.Count > before)
            {
                at.Add(i);
            }
        }

        // The first tick to reach the delay strikes: 0.3 s is 2.4 ticks, so tick 3, and at speed 2
        // the rest follow on 7, 11, 15, 19 and 23. A delay of 0.1 to 0.4 s puts the first strike
        // on tick 1 to 4.
        var first = (int)MathF.Ceiling(delay / Tick);
        var expected = spacing == 0 ? [first] : Enumerable.Range(0, ticks).Select(k => first + (k * spacing)).Where(t => t <= ticks).ToList();
        Assert.Equal(expected, at);
        Assert.All(strikes, s => Assert.Equal("jinZhan_normalAttack", s));
        // For speeds 0 and -3 a plain 1 / speed would be infinite or negative, and the interval
        // must be neither.
        Assert.True(float.IsFinite(state.fight_Interval) && state.fight_Interval > 0f);
    }

    [Fact]
    public void SupportUnitOutOfAmmunitionTurnsMelee()
    {
        var (unit, state, strikes) = Striker(AIType.YuanCheng);
        unit.fightData!.bingZhong_Type = BingZhongType.zhiyuan;
        unit.fightData.daoYaoNum = 2;
        unit.fightData.dqgjsd = 4f;
        state.SwitchAttackSubState(AttackSubState.attack);
        // Four strikes a second is one every second tick. With the first by tick 4, the third
        // comes by tick 8, well inside the cap that ends the loop when strikes fail to come.
        for (var i = 0; i < 24 && strikes.Count < 3; i++)
        {
            host.Step(Tick);
            state.Act();
        }

        Assert.Equal(["yuanCheng_normalAttack", "yuanCheng_normalAttack", "jinZhan_normalAttack"], strikes);
        // The switch to melee has to reach both the unit's own data and its army's data.
        Assert.Equal(AIType.JinZhang, unit.fightData.ai_Type);
        Assert.Equal(AIType.JinZhang, unit.armyControlV2!.armyData!.ai_Type);
        Assert.Equal(5f, unit.fightData.curfireRange);
        Assert.Equal(5f, unit.armyControlV2.armyData.max_attack_Area);
        Assert.Same(SkillManager.NormalAttackFunc_MeiDanDao, unit.attackFunction);
    }

    [Theory]
    [InlineData(true, "stay", UnitClipLibrary.DeadLength + 2f)]    // clip, 1 s wait, 1 s fade
    [InlineData(false, "stay", UnitClipLibrary.DeadLength)]        // nothing to fade: gone when the clip ends
    [InlineData(true, "leave", -1f)]                               // left before the fade: never reported gone
    [InlineData(true, "reuse", -1f)]                               // given a new machine (reused): no fade either
    public void DeathTimeline(bool withRenderer, string then, float goneAt)
    {
        var driver = new SceneObject("driver").AddComponent<ArmyManager>();
        var army = BehaviourRig.Army(driver, SideType.Left, 0, 0, Vector3.Zero, 1);
        var unit = army.nomalControlList[0];
        if (withRenderer)
        {
            var renderer = new SceneObject("renderer");
            renderer.Transform.SetParent(unit.graphic!, false);
            renderer.AddComponent<Engine.Rendering.SpriteRenderer>();
        }

        UnitAnimationRig.Attach(unit, UnitClipLibrary.Troop(false, true));
        host.StepFrames(1);
        var events = new List<string>();
        var clock = 0f;
        unit.destroySignal += u => events.Add("destroy " + u.animatorMgr!.nameEnum);
        unit.reallyDestroySignal += _ => events.Add("gone " + clock.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));

        unit.SwitchState(NormalControlStateID.deadState);
        Assert.Equal(AnimationClipNameEnum.dead, unit.animatorMgr!.nameEnum);
        for (var i = 0; i < 40; i++)
        {
            // The clock moves before the step, so a signal raised inside Step is stamped with the
            // time at the end of that step.
            clock += Tick;
            host.Step(Tick);
            // Index 8 is the ninth step, 1.125 s after death; the 40 steps cover 5 s in all.
            if (i == 8 && then == "leave")
            {
                unit.fsm!.SwitchState(nameof(NormalControlStateID.idleState));
            }
            else if (i == 8 && then == "reuse")
            {
                unit.MakeFSM();
            }
        }

        Assert.Equal("destroy none", events[0]);              // the army hears of it before the death clip starts
        var gone = events.Where(e => e.StartsWith("gone", StringComparison.Ordinal)).ToList();
        if (goneAt < 0f)
        {
            Assert.Empty(gone);
            return;
        }

        // The slice drops the five characters of "gone " and leaves the time, which may be up to
        // two ticks late but not early.
        var when = float.Parse(Assert.Single(gone)[5..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(when, goneAt, goneAt + (2 * Tick));
    }

    private static (NormalControl Unit, AttackSoliderStateV4 State, List<string> Strikes) Striker(AIType ai = AIType.JinZhang)
    {
        var driver = new SceneObject("driver").AddComponent<ArmyManager>();
        var army = BehaviourRig.Army(driver, SideType.Left, 0, 0, Vector3.Zero, 1, ai, 5f);
        var unit = army.nomalControlList[0];
        var recorder = unit.SceneObject.AddComponent<StrikeRecorder>();
        recorder.owner = unit;
        // Replaced before the attack state is entered, so that clips started from there on go to
        // the recorder.
        unit.animatorMgr = recorder;
        unit.SwitchState(NormalControlStateID.attackState);
        return (unit, (AttackSoliderStateV4)unit.fsm!.curState!, recorder.Strikes);
    }

    /// <summary>An animation driver whose attack clips end at once and are only recorded.</summary>
    private sealed class StrikeRecorder : AnimatorMgr
    {
        public List<string> Strikes { get; } = [];

        public override string? clipName { get; set; }

        public override void SetAnimationClip(AnimationClipNameEnum clip, ClipCompleteHandler? completion, object?[]? args)
        {
            nameEnum = clip;
            if (clip == AnimationClipNameEnum.normalAttack)
            {
                Strikes.Add((string)args![0]!);
                // Completing inside the same call ends the attack clip with no time passing, so
                // the gaps between strikes measure the interval alone. For other clips the
                // completion is not called.
                completion?.Invoke(null, 0, 0);
            }
        }

        public override void SetSkillAnimationClip(int skillIndex, ClipCompleteHandler? completion)
        {
        }
    }
}
