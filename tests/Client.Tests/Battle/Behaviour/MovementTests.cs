/*
 * Checks how units move: the steering that takes a unit towards a goal, the speed it follows, and
 * the walk state that adds and removes the charge bonus. Units come from BehaviourRig and get
 * their steering in Init. The host's clock supplies the frame time, and each mUpdate call moves a
 * unit by hand, so a test controls exactly how many updates happen. Walk tests also set a goal on
 * the state before updating.
 */
using System.Numerics;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Battle.Skills;
using Engine.Core;
using Engine.Headless;

namespace Client.Tests.Battle.Behaviour;

public sealed class MovementTests
{
    /// <summary>
    /// Speed 4 for half a second covers 2 units. The goal (3, 4) is 5 away, so the direction is
    /// (0.6, 0.8) and the unit lands on (1.2, 1.6). With goal (0, 4) there is no movement along x,
    /// and with speed 0 none at all, so the facing set beforehand stays.
    /// </summary>
    [Theory]
    [InlineData(4f, 3f, 4f, 1.2f, 1.6f, true)]
    [InlineData(4f, 0f, 4f, 0f, 2f, false)]
    [InlineData(0f, 3f, 4f, 0f, 0f, false)]
    public void SeekStepsAtFullSpeedAndFacesAlongX(float speed, float goalX, float goalY, float x, float y, bool facesRight)
    {
        using var host = HeadlessHost.Start();
        var unit = BehaviourRig.Unit("u", Vector3.Zero);
        unit.fightData = BehaviourRig.Stats(AIType.JinZhang, 2f, speed);
        unit.Init(null, unit.fightData);
        unit.isFacingRight = false;
        var steering = unit.steering!;

        // Sets the frame time to 0.5 seconds before the steering update that uses it.
        host.Step(0.5f);
        steering.Reset();
        steering.Seek(new Vector3(goalX, goalY, 0));
        steering.mUpdate();
        AssertNear(new Vector3(x, y, 0), unit.Transform.Position);
        Assert.Equal(facesRight, unit.isFacingRight);

        // The goal is not cleared here, yet a paused steering no longer moves the unit.
        steering.Pause();
        var before = unit.Transform.Position;
        steering.mUpdate();
        Assert.Equal(before, unit.Transform.Position);
    }

    [Fact]
    public void MoveSpeedChangesReachTheSteering()
    {
        using var host = HeadlessHost.Start();
        var unit = BehaviourRig.Unit("u", Vector3.Zero);
        unit.Init(null, unit.fightData!);
        // Writing the speed on the fight data is enough to change the steering. Clear cuts that
        // link, so the later 9 does not arrive and 7 stays.
        unit.fightData!.curMoveSpeed = 7f;
        Assert.Equal(7f, unit.steering!.maxSpeed);
        unit.Clear();
        unit.fightData.curMoveSpeed = 9f;
        Assert.Equal(7f, unit.steering.maxSpeed);
    }

    /// <summary>
    /// The troop type picks only the clip; the speed bonus is the same for all three.
    /// </summary>
    [Theory]
    [InlineData(BingZhongType.gedou, AnimationClipNameEnum.charge)]
    [InlineData(BingZhongType.tuji, AnimationClipNameEnum.charge)]
    [InlineData(BingZhongType.sheji, AnimationClipNameEnum.run)]
    public void ChargeAddsTenOnceAndPlaysTheTroopsClip(BingZhongType troop, AnimationClipNameEnum clip)
    {
        using var host = HeadlessHost.Start();
        var unit = BehaviourRig.Unit("u", Vector3.Zero);
        unit.fightData!.bingZhong_Type = troop;
        unit.Init(null, unit.fightData);
        unit.SwitchState(NormalControlStateID.walkState);
        var walk = (WalkStateV3)unit.fsm!.curState!;

        walk.SetGoal(new Vector2(100, 0), true);
        unit.mUpdate();
        Assert.Equal(clip, unit.animatorMgr!.nameEnum);
        // The base speed 4 plus the bonus of 10. The checks below expect exactly 4 again, so a
        // bonus added twice or not taken back would show.
        Assert.Equal(14f, unit.fightData.curMoveSpeed);

        walk.SetGoal(new Vector2(100, 0), false);
        unit.mUpdate();
        Assert.Equal(4f, unit.fightData.curMoveSpeed);
        walk.SetGoal(new Vector2(100, 0), true);
        unit.mUpdate();
        // Leaving the walk state in mid-charge must also return the bonus, or the unit would keep
        // speed 14 while idle and gain more on its next charge.
        unit.SwitchState(NormalControlStateID.idleState);
        Assert.Equal(4f, unit.fightData.curMoveSpeed);
        Assert.Equal(AnimationClipNameEnum.stand, unit.animatorMgr.nameEnum);

        // Entering again empties the goal and keeps the charge flag; without a goal the unit stands where it is.
        unit.SwitchState(NormalControlStateID.walkState);
        Assert.Null(walk.curGroupGoal);
        Assert.True(walk.chargeSign);
        var at = unit.Transform.Position;
        unit.mUpdate();
        Assert.Equal(at, unit.Transform.Position);
        unit.SwitchState(NormalControlStateID.idleState);
    }

    [Fact]
    public void AFrozenChargerStopsAndLosesTheBonus()
    {
        using var host = HeadlessHost.Start();
        // The manager is a static that outlives the test, so an empty one is set here and again at
        // the end to keep this debuff from other tests.
        DebuffMgr.Instance = new DebuffMgr();
        var unit = BehaviourRig.Unit("u", Vector3.Zero);
        unit.Init(null, unit.fightData!);
        unit.SwitchState(NormalControlStateID.walkState);
        var walk = (WalkStateV3)unit.fsm!.curState!;
        walk.SetGoal(new Vector2(100, 0), true);
        unit.mUpdate();
        // Added after the charge has begun, so the next update has a running bonus to take back.
        DebuffMgr.Instance.debuffUnits.Add(new DeBuffUnit { owner = unit, deBuff = new SkillDebuffEffectParamters { deBuffType = (DeBuffType)2032 } });
        host.StepFrames(1);
        var at = unit.Transform.Position;
        unit.mUpdate();
        // The freeze drops the walk's sub-state and marks the unit as controlled from outside,
        // besides ending the charge, the clip and the movement.
        Assert.Equal(NormlWalkSubState.none, walk.curState);
        Assert.True(walk.needContorlByOut);
        Assert.Equal(4f, unit.fightData!.curMoveSpeed);
        Assert.Equal(AnimationClipNameEnum.stand, unit.animatorMgr!.nameEnum);
        Assert.Equal(at, unit.Transform.Position);
        DebuffMgr.Instance = new DebuffMgr();
    }

    /// <summary>
    /// Normalising the direction leaves small float errors, so positions are compared by distance
    /// and not exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
