/*
 * Runs the army state machine on a headless world and checks how an army finds an enemy,
 * approaches it and pairs its soldiers for the fight. BehaviourRig supplies the grid, driver and
 * armies; a test then either switches the army's state directly or calls mStart and drives it.
 * When driven, host.Step has to come before mUpdate, because the search works on elapsed time. The
 * threat tables get schedulers that these tests do not update.
 */
using System.Numerics;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Battle.Skills;
using Client.Foundation;
using Client.Tests.Foundation;
using Client.Tests.ScriptHost;
using Engine.Core;
using Engine.Headless;
using Engine.Messaging;

namespace Client.Tests.Battle.Behaviour;

public sealed class ArmyStateTests : SampleDomainTest
{
    /// <summary>
    /// The rig's data gives a fight area of 25 and here an attack area of 3. A gap of 40 is outside
    /// both and means walking, 20 is inside the first and means charging, and 2.5 is inside the
    /// second and starts the attack.
    /// </summary>
    [Theory]
    [InlineData(40f, "moveToTmpGoal", "walkState", false)]
    [InlineData(20f, "chargeToTmpGoal", "walkState", true)]
    [InlineData(2.5f, "switchToAttackState", "attackState", false)]
    public void TheLeadersDistanceDecidesWalkChargeOrAttack(float gap, string subState, string unitState, bool charge)
    {
        using var host = HeadlessHost.Start();
        var driver = BehaviourRig.Field();
        var own = BehaviourRig.Army(driver, SideType.Left, 1, 0, new Vector3(10, 10, 0), 2, fireRange: 3f);
        // The own soldiers stand at x = 10 and 10.5, so 10.25 is their middle and the gap is
        // counted from there.
        var enemy = BehaviourRig.Army(driver, SideType.Right, 1, 8, new Vector3(10.25f + gap, 10, 0), 1);
        own.threatMagr!.Scheduler = new TimerScheduler();
        own.mStart();
        host.Step(0.02f);
        own.mUpdate();

        // Read from the state list and not from curState, because in the nearest case the machine
        // has already moved on to attackEnemyArmy. The cast throws if index 2 stops being the
        // search state.
        var search = (SearchEnemyStateV3)own.fsm!.states[2];
        Assert.Equal(enemy, search.tmpGoal);
        Assert.Equal(subState, search.curState.ToString());
        Assert.All(own.nomalControlList, u => Assert.Equal(unitState, u.fsm!.curStateName));
        if (unitState == "walkState")
        {
            Assert.Equal("searchEnemyArmy", own.fsm.curStateName);
            var walk = (WalkStateV3)own.nomalControlList[0].fsm!.curState!;
            Assert.Equal(new Vector2(enemy.messCenter.X, enemy.messCenter.Y), walk.curGroupGoal);
            Assert.Equal(charge, walk.chargeSign);
        }
        else
        {
            Assert.Equal("attackEnemyArmy", own.fsm.curStateName);
            Assert.Equal(enemy, own.curArmyEnemy);
            Assert.Equal([own], enemy.kengWei);
            Assert.All(own.nomalControlList, u => Assert.Equal(enemy.nomalControlList[0], u.curEnemy));
        }
    }

    [Fact]
    public void SearchRunsOnTheFirstTickThenOncePerSecond()
    {
        using var host = HeadlessHost.Start();
        var driver = BehaviourRig.Field();
        var own = BehaviourRig.Army(driver, SideType.Left, 1, 0, new Vector3(10, 10, 0), 1);
        own.threatMagr!.Scheduler = new TimerScheduler();
        own.mStart();
        var search = (SearchEnemyStateV3)own.fsm!.curState!;
        host.Step(0.02f);
        own.mUpdate();
        // No enemy exists yet, so the immediate first search finds nothing. That uses it up, and
        // the enemy spawned next has to wait for the interval.
        Assert.Null(search.tmpGoal);
        Assert.Equal(ArmySearchEnemySubState.none, search.curState);

        // Quarter seconds add up exactly: four of them make the interval, which is not yet more than it.
        var enemy = BehaviourRig.Army(driver, SideType.Right, 1, 8, new Vector3(80, 10, 0), 1);
        for (var i = 0; i < 4; i++)
        {
            host.Step(0.25f);
            own.mUpdate();
        }

        Assert.Null(search.tmpGoal);
        // The fifth quarter brings the elapsed time to 1.25 seconds, past the one-second interval.
        // The enemy is 70 units away, well within the search area of 150.
        host.Step(0.25f);
        own.mUpdate();
        Assert.Equal(enemy, search.tmpGoal);
    }

    /// <summary>
    /// Both imbalances are covered: with 5 against 3 the two surplus soldiers must still receive
    /// some enemy, and with 3 against 5 two enemies stay without a partner.
    /// </summary>
    [Theory]
    [InlineData(5, 3)]
    [InlineData(3, 5)]
    public void ChargePairingMeetsFarthestWithNearest(int ownCount, int enemyCount)
    {
        using var host = HeadlessHost.Start();
        using var log = new LogCapture();
        var driver = BehaviourRig.Field();
        var own = BehaviourRig.Army(driver, SideType.Left, 1, 0, new Vector3(0, 10, 0), ownCount);
        var enemy = BehaviourRig.Army(driver, SideType.Right, 1, 8, new Vector3(20, 10, 0), enemyCount);
        own.armyData!.soulId = 1001;
        var heard = new List<int>();
        Action<int> listener = heard.Add;
        Messenger.AddListener(FixNotiConst.heroStartFight, listener);
        try
        {
            own.curArmyEnemy = enemy;
            own.SwitchState(ArmyStateID.attackEnemyArmy);
        }
        finally
        {
            // Messenger is shared static state, so the listener is removed even when the switch
            // throws; otherwise it would go on hearing later tests.
            Messenger.RemoveListener(FixNotiConst.heroStartFight, listener);
        }

        Assert.Equal([1001], heard);
        // The own soldiers stand between x = 0 and 2, so from a point at x = 11 the one at 0 is
        // the farthest. The list has to run from farthest to nearest, because soldiers are paired
        // with enemies by equal index.
        var middle = new Vector3(11, 10, 0);
        var ownDistances = own.nomalControlList.Select(u => Vector3.Distance(u.Transform.Position, middle)).ToList();
        Assert.Equal(ownDistances.OrderDescending(), ownDistances);
        for (var i = 0; i < Math.Min(ownCount, enemyCount); i++)
        {
            Assert.Same(enemy.nomalControlList[i], own.nomalControlList[i].curEnemy);
        }

        Assert.All(own.nomalControlList, u => Assert.Contains(u.curEnemy!, enemy.nomalControlList));
        Assert.All(own.nomalControlList, u => Assert.True(((AttackSoliderStateV4)u.fsm!.curState!).isNowArmySearchThenAttack));

        // A frame runs after Destroy so that the army leaves its attack state when its enemy is
        // already gone, which must not log an error.
        EngineObject.Destroy(enemy.SceneObject);
        host.StepFrames(1);
        own.SwitchState(ArmyStateID.idle);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void AnEmptyEnemyArmyIsLoggedAndNobodyGetsAnEnemy()
    {
        using var host = HeadlessHost.Start();
        using var log = new LogCapture();
        var driver = BehaviourRig.Field();
        var own = BehaviourRig.Army(driver, SideType.Left, 1, 0, new Vector3(0, 10, 0), 2);
        // Zero units leave the enemy's soldier list empty, so the switch to attack has a target
        // army but nobody to pair with.
        var enemy = BehaviourRig.Army(driver, SideType.Right, 1, 8, new Vector3(20, 10, 0), 0);
        own.curArmyEnemy = enemy;
        own.SwitchState(ArmyStateID.attackEnemyArmy);
        Assert.Contains(AttackEnemyStateV3.NoEnemyUnits, log.Errors);
        Assert.All(own.nomalControlList, u => Assert.Null(u.curEnemy));
    }

    [Fact]
    public void UnitsStopOnTheirCellsAfterTheCharge()
    {
        using var host = HeadlessHost.Start();
        SkillManager.Instance = new SkillManager();
        var driver = BehaviourRig.Field();
        var own = BehaviourRig.Army(driver, SideType.Left, 1, 0, new Vector3(10, 10, 0), 3, fireRange: 3f);
        var enemy = BehaviourRig.Army(driver, SideType.Right, 1, 8, new Vector3(40, 10, 0), 3, fireRange: 3f);
        foreach (var army in new[] { own, enemy })
        {
            army.threatMagr!.Scheduler = new TimerScheduler();
            army.mStart();
        }

        // 600 steps of 1/30 second make 20 simulated seconds, time for both armies to close the 30
        // units between them and settle. Both are updated after each step, so neither runs ahead
        // of the other.
        for (var frame = 0; frame < 600; frame++)
        {
            host.Step(1f / 30f);
            own.mUpdate();
            enemy.mUpdate();
        }

        foreach (var unit in own.nomalControlList.Concat(enemy.nomalControlList))
        {
            var attack = Assert.IsType<AttackSoliderStateV4>(unit.fsm!.curState);
            Assert.Equal(AttackSubState.attack, attack.curAttackSubState);
            var cell = unit.selfNode!;
            // Occupancy is recorded on both sides: the unit knows its cell, and the cell must list
            // the unit among its owners.
            Assert.Contains(unit, cell.owners);
            var target = unit.curEnemy!.selfNode!;
            Assert.True(Math.Abs(cell.row - target.row) <= 1, unit.Name + " stands off its target's row");
        }
    }
}
