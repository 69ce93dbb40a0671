/*
 * Pins down the rules by which units and armies pick targets, change state, signal hp and death,
 * and stop at the level's end. BattleRig builds small armies on a shared driver, with the hero at
 * index 0 of nomalControlList and the soldiers after it. Tests then call the model directly or
 * write hp through fightData.dqxl, whose setter raises the hp handlers and, at zero, the death.
 * The level-end tests go through the script's level manager, and must begin it before InitView and
 * finish it afterwards.
 */
using System.Numerics;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Foundation;
using Client.Tests.Foundation;
using Engine.Core;
using Engine.Messaging;
using static Client.Tests.ScriptHost.ScriptSample;

namespace Client.Tests.Battle.Model;

public sealed class UnitAndArmyRulesTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written, so the fixture is in place before the driver is
    /// made.
    /// </summary>
    private readonly BattleFixture fixture = new();
    private readonly ArmyManager driver = BattleRig.Driver();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Five children are made for each row. Group 2 finds normalAttack2 but not renderer2, because
    /// the group's number must follow the right word, and skills and normal attacks are looked up
    /// apart.
    /// </summary>
    [Theory]
    //          group  skill sockets       normal-attack sockets
    [InlineData(1, "skill1 skill10", "normalAttack1")]      // a prefix: 1 also matches 10
    [InlineData(2, "", "normalAttack2")]
    [InlineData(12, "", "")]                                // past the names made with the type
    public void SocketsAreTheGraphicsChildrenWhoseNamesStartWithTheGroup(int group, string skill, string normal)
    {
        var unit = BattleRig.Unit<NormalControl>("u", Vector3.Zero);
        foreach (var name in new[] { "skill1", "normalAttack1", "skill10", "normalAttack2", "renderer2" })
        {
            new SceneObject(name).Transform.SetParent(unit.graphic!, false);
        }

        string Names(List<Engine.Transforms.Transform> sockets) => string.Join(" ", sockets.Select(t => t.SceneObject.Name));
        Assert.Equal(skill, Names(unit.GetSkillSockets(group)));
        Assert.Equal(normal, Names(unit.GetNormalAttackSockets(group)));
        // HasSkillSockets must agree with the list: false when no child matches.
        Assert.Equal(skill.Length > 0, unit.HasSkillSockets(group));
    }

    [Fact]
    public void ControlsFollowPauseAndResumeOnlyWhileEnabled()
    {
        var unit = BattleRig.Unit<NormalControl>("u", Vector3.Zero);
        var player = unit.SceneObject.AddComponent<Engine.Animation.ClipPlayer>();
        unit.animatorMgr = unit.SceneObject.AddComponent<SoliderAnimatorMgr>();
        unit.animatorMgr.owner = unit;
        unit.animatorMgr.Player = player;
        // Turned off and on again so that the unit is enabled afresh with its animator in place;
        // the broadcasts below must still reach it.
        unit.Enabled = false;
        unit.Enabled = true;

        // A resume without a pause before it changes nothing.
        Messenger.Broadcast(FixNotiConst.resume);
        Assert.False(unit.paused);
        Messenger.Broadcast(FixNotiConst.pause);
        Assert.True(unit.paused);
        // Pausing the unit also freezes its animation through animatorMgr, and resuming puts the
        // time scale back to 1.
        Assert.Equal(0f, player.TimeScale);
        Messenger.Broadcast(FixNotiConst.resume);
        Assert.Equal(1f, player.TimeScale);

        unit.Enabled = false;
        Messenger.Broadcast(FixNotiConst.pause);
        Assert.False(unit.paused);
        // Disabling drops the fight-end listener as well as the pause and resume ones.
        Assert.Equal(0, Messenger.ListenerCount(FixNotiConst.Fight_End));
    }

    [Fact]
    public void DeadUnitsRefuseEverySwitchAndEnemiesAreSetOnlyWhileAttacking()
    {
        using var log = new LogCapture();
        var a = BattleRig.Army(driver, SideType.Left, 0, 0, 1);
        var b = BattleRig.Army(driver, SideType.Right, 0, 8, 1);
        a.armyData = new ArmyData(0, SideType.Left, 1001) { ai_Type = AIType.JinZhang };
        b.armyData = new ArmyData(8, SideType.Right, 1001) { ai_Type = AIType.JinZhang };
        var (unitA, unitC) = (a.nomalControlList[1], b.nomalControlList[1]);
        var unitB = a.nomalControlList[0];

        unitA.SwitchState(NormalControlStateID.walkState);
        // Outside attackState the call sets no enemy and logs an error naming the state, so
        // callers must switch state first.
        unitA.SetEnemy(unitC, _ => { }, false);
        Assert.Null(unitA.curEnemy);
        Assert.Equal(["this ? walkState"], log.Errors);

        // C fights A; B selects C: while A's enemy is C, C keeps A; once A looks elsewhere, C turns to B.
        foreach (var u in new[] { unitA, unitB, unitC })
        {
            u.SwitchState(NormalControlStateID.attackState);
        }

        unitC.SetEnemy(unitA, _ => { }, false);
        unitA.SetEnemy(unitC, _ => { }, false);
        unitC.OnBeSelectAsTarget(unitB);
        Assert.Same(unitA, unitC.curEnemy);
        // Written straight to the field, so no handler or state change comes with it; only the
        // answer to "whom is A fighting" differs for the next call.
        unitA.curEnemy = unitB;
        unitC.OnBeSelectAsTarget(unitB);
        Assert.Same(unitB, unitC.curEnemy);

        unitC.SwitchState(NormalControlStateID.deadState);
        // deadState is final: the switch to finishState is ignored, without an exception.
        unitC.SwitchState(NormalControlStateID.finishState);
        Assert.Equal(NormalControlStateID.deadState, unitC.curStateID);
    }

    /// <summary>
    /// BaseRestHeroControl prepares a unit for reuse. Handlers for death, hurt and the strike are
    /// dropped so that they cannot fire for the next life, while addHpSignal stays subscribed;
    /// anyone who adds to it again after a reset would be called twice.
    /// </summary>
    [Fact]
    public void ResetDropsTheDeathAndHurtHandlersButKeepsTheHpOnes()
    {
        var unit = BattleRig.Unit<NormalControl>("u", Vector3.Zero);
        var calls = new List<string>();
        unit.destroySignal += _ => calls.Add("destroy");
        unit.beHurtSignal += _ => calls.Add("hurt");
        unit.addHpSignal += (_, _) => calls.Add("addHp");
        unit.attackFunction = _ => calls.Add("strike");

        unit.BaseRestHeroControl();
        // The null-conditional calls matter, since a dropped signal is null and not an empty
        // delegate.
        unit.destroySignal?.Invoke(unit);
        unit.beHurtSignal?.Invoke(1f);
        unit.addHpSignal?.Invoke(1f, 2f);
        unit.attackFunction?.Invoke([]);

        Assert.Equal(["addHp"], calls);
        Assert.Null(unit.fightData);
        Assert.Null(unit.armyControlV2);
    }

    [Fact]
    public void EachUnitIsOnTheLevelEndSignalOnceUntilItDies()
    {
        // The level manager must exist before InitView, which puts the units on its end signal.
        ScriptRuntimeManager.Invoke(SampleBattleRun.LevelManager, [Method("Begin")]);
        var manager = HotCurLevelManager.current!;
        var army = BattleRig.Army(driver, SideType.Left, 0, 0, 2);
        army.armyData = new ArmyData(0, SideType.Left, 1001);
        foreach (var unit in army.nomalControlList)
        {
            unit.fsm = null;
            unit.Init(army, Stats());
            unit.InitView();
        }

        // The script's signal holds one dispatcher; the units are on its list, each once, until they die.
        Assert.Equal(1, ScriptRuntimeManager.Invoke(manager, [Method("HandlerCount")]));
        // One hero and two soldiers make three entries, yet the script sees a single handler.
        Assert.Equal(3, BattleSession.Current.LevelEnd.Count);
        foreach (var unit in army.nomalControlList)
        {
            // A repeated InitView must not add a unit twice; the count stays at three.
            unit.InitView();
        }

        Assert.Equal(3, BattleSession.Current.LevelEnd.Count);
        // Zero hp kills the unit and takes it off the list, leaving two, while the dispatcher
        // stays for the others.
        army.nomalControlList[1].fightData!.dqxl = 0f;
        Assert.Equal(2, BattleSession.Current.LevelEnd.Count);
        Assert.Equal(1, ScriptRuntimeManager.Invoke(manager, [Method("HandlerCount")]));
        ScriptRuntimeManager.Invoke(manager, [Method("FireEnd")]);
        Assert.All(army.nomalControlList, u => Assert.Equal(NormalControlStateID.finishState, u.curStateID));
        // Ending the session removes the dispatcher from the script's signal, so nothing of this
        // battle is left on it.
        BattleSession.Current.End();
        Assert.Equal(0, ScriptRuntimeManager.Invoke(manager, [Method("HandlerCount")]));
        ScriptRuntimeManager.Invoke(SampleBattleRun.LevelManager, [Method("Finish")]);
    }

    [Fact]
    public void ArmiesStopAtTheLevelsEndOnceUnlessTheyFellBefore()
    {
        ScriptRuntimeManager.Invoke(SampleBattleRun.LevelManager, [Method("Begin")]);
        var manager = HotCurLevelManager.current!;
        var standing = BattleRig.Army(driver, SideType.Left, 0, 0, 1);
        // With no soldiers the hero is the whole army, so removing him below is enough to make it
        // fall.
        var fallen = BattleRig.Army(driver, SideType.Right, 0, 0, 0);
        foreach (var army in (ArmyControlV2[])[standing, fallen])
        {
            army.armyData = new ArmyData(0, army == standing ? SideType.Left : SideType.Right, 1001);
            army.InitView();
            // The second call checks that an army, like a unit, registers once.
            army.InitView();
        }

        // Both wait on the battle's list behind the script signal's one dispatcher, each once.
        Assert.Equal(2, BattleSession.Current.LevelEnd.Count);
        Assert.Equal(1, ScriptRuntimeManager.Invoke(manager, [Method("HandlerCount")]));
        fallen.RemoveFighter(fallen.heroControl!);
        Assert.True(fallen.isDead);
        Assert.Equal(1, BattleSession.Current.LevelEnd.Count);

        // Kept to compare with later: the fallen army has left the list, so the end must not move
        // it to gameOver.
        var before = fallen.curStateID;
        ScriptRuntimeManager.Invoke(manager, [Method("FireEnd")]);
        Assert.Equal(ArmyStateID.gameOver, standing.curStateID);
        Assert.Equal(before, fallen.curStateID);
        BattleSession.Current.End();
        ScriptRuntimeManager.Invoke(SampleBattleRun.LevelManager, [Method("Finish")]);
    }

    [Fact]
    public void ThrowingHpAndDeathHandlersAreLoggedAndTheOthersStillRun()
    {
        using var log = new LogCapture();
        var (army, unit) = LoneFighter();
        var seen = new List<string>();
        unit.OnCurHpChagneSignal += (_, _) => throw new InvalidOperationException("hp handler");
        unit.OnCurHpChagneSignal += (hp, _) => seen.Add("hp " + hp);
        unit.destroySignal += _ => throw new InvalidOperationException("death handler");

        // One write runs the whole chain: the hp handlers, then the death and its handlers. The
        // two throwing handlers are logged, and the unit still ends dead and out of its army's
        // list.
        unit.fightData!.dqxl = 0f;

        Assert.Equal(["hp 0"], seen);
        Assert.True(unit.IsInDeadState);
        Assert.DoesNotContain(unit, army.nomalControlList);
        Assert.Equal(2, log.Errors.Count(e => e.Contains("handler", StringComparison.Ordinal)));
    }

    // An army of one hero and one soldier; the soldier set up with full stats.
    private (ArmyControlV2 Army, NormalControl Unit) LoneFighter()
    {
        var army = BattleRig.Army(driver, SideType.Left, 0, 0, 1);
        army.armyData = new ArmyData(0, SideType.Left, 1001);
        var unit = army.nomalControlList[1];
        // Init gives the unit its fight data and ties it to the army, which the tests need before
        // they write hp.
        unit.Init(army, Stats());
        return (army, unit);
    }

    // The setter remembers a single-handler signal between writes; a handler added later must still run.
    [Fact]
    public void HpHandlersChangedBetweenWritesAllRunAndThrowsAreLogged()
    {
        using var log = new LogCapture();
        var (_, unit) = LoneFighter();
        var seen = new List<string>();
        unit.OnCurHpChagneSignal = (_, _) => throw new InvalidOperationException("hp handler");
        // Handlers receive the absolute hp, so the tests log the distance from this value and do
        // not depend on the total.
        var full = unit.fightData!.dqxl;

        unit.fightData.dqxl = full - 1;
        unit.fightData.dqxl = full - 2;
        // The third write meets two handlers: the first throws again, the new one logs "hp 3".
        // That makes three logged errors over the first three writes.
        unit.OnCurHpChagneSignal += (hp, _) => seen.Add("hp " + (full - hp));
        unit.fightData.dqxl = full - 3;
        // A plain assignment replaces both handlers, so the fourth write logs "only 4" and no
        // further error.
        unit.OnCurHpChagneSignal = (hp, _) => seen.Add("only " + (full - hp));
        unit.fightData.dqxl = full - 4;

        Assert.Equal(["hp 3", "only 4"], seen);
        Assert.Equal(3, log.Errors.Count(e => e.Contains("hp handler", StringComparison.Ordinal)));
    }

    // Holders of the attacker's AI type against the slots of that type -> whether it may attack.
    [Theory]
    [InlineData(AIType.JinZhang, 2, 3, 3, true)]
    [InlineData(AIType.JinZhang, 3, 0, 3, false)]
    [InlineData(AIType.YuanCheng, 3, 2, 3, true)]
    [InlineData(AIType.YuanCheng, 0, 3, 3, false)]
    [InlineData(AIType.JinZhang, 3, 0, 4, true)]
    [InlineData(AIType.JinZhang, 0, 0, 0, false)]
    public void AttackSlotsCountOnlyTheAttackersAiType(AIType attackerType, int melee, int ranged, int slots, bool expected)
    {
        var pool = new SceneObject("mDataPool").AddComponent<mDataPool>();
        // Both types get the same limit, so the outcome turns on which holders are counted.
        pool.cur_JinZhan_KengWei = pool.cur_YuanCheng_KengWei = slots;
        var target = driver.sides[1].SpawnArmyControlV2(0, 8);
        for (var i = 0; i < melee + ranged; i++)
        {
            // Holders fill three rows, then the next column: the fifth, i = 4, goes to row 1,
            // column 1. None reaches the attacker's place at row 2, column 5.
            var holder = driver.sides[0].SpawnArmyControlV2(i % 3, i / 3);
            holder.armyData = new ArmyData(0, SideType.Left, 1001) { ai_Type = i < melee ? AIType.JinZhang : AIType.YuanCheng };
            target.AddKengWei(holder);
        }

        var attacker = driver.sides[0].SpawnArmyControlV2(2, 5);
        attacker.armyData = new ArmyData(0, SideType.Left, 1001) { ai_Type = attackerType };

        Assert.Equal(expected, target.CanBeAttack(attacker));
        // The count covers holders of the attacker's own type, without the attacker itself, which
        // has not taken a slot.
        Assert.Equal(attackerType == AIType.JinZhang ? melee : ranged, target.curSameAIArmyNum);
    }

    [Fact]
    public void ANewTargetIsTheNearestEnemyAndAnEmptyEnemyArmyMeansASearchThatTheEndCancels()
    {
        var scheduler = new TimerScheduler();
        var own = BattleRig.Army(driver, SideType.Left, 0, 0, 1);
        var enemy = BattleRig.Army(driver, SideType.Right, 0, 8, 2);
        // A scheduler of the test's own lets it decide when the delayed search runs.
        own.Scheduler = scheduler;
        own.MakeFSM();
        own.SwitchState(ArmyStateID.attackEnemyArmy);
        own.curArmyEnemy = enemy;
        var unit = own.nomalControlList[1];
        // Placed 0.1 away from the enemy at index 2, which makes that one the nearest and rules
        // out simply taking the first in the list.
        unit.Transform.Position = enemy.nomalControlList[2].Transform.Position + new Vector3(0.1f, 0f, 0f);

        // A melee unit, so the strike is chosen and the target taken.
        unit.fightData = new FightData();
        unit.fightData.AddProp(FightProp.aiType, AIType.JinZhang);

        own.SearchNextEnemy(unit);
        Assert.Same(enemy.nomalControlList[2], unit.curEnemy);
        Assert.Equal(NormalControlStateID.attackState, unit.curStateID);

        enemy.nomalControlList.Clear();
        own.SearchNextEnemy(unit);
        // With nobody left to fight the army goes idle at once; the search begins only on the
        // scheduler's next update.
        Assert.Equal(ArmyStateID.idle, own.curStateID);
        scheduler.Update(0.02f);
        Assert.Equal(ArmyStateID.searchEnemyArmy, own.curStateID);

        own.SwitchState(ArmyStateID.attackEnemyArmy);
        own.SearchNextEnemy(unit);
        // The second search is still waiting when the game ends. If it were not cancelled, the
        // update below would pull the army out of gameOver.
        own.SwtichToGameOver();
        scheduler.Update(0.02f);
        Assert.Equal(ArmyStateID.gameOver, own.curStateID);
    }

    /// <summary>
    /// Attackers a and b stand on the left, their target c on the right. While a and c fight each
    /// other, b's choice of c changes nothing; once a has no enemy, the same call turns c to b.
    /// </summary>
    [Fact]
    public void AMeleeArmyTurnsToAMeleeAttackerOnlyWhenItsEnemyIgnoresIt()
    {
        var (a, b, c) = (Army(SideType.Left, 0), Army(SideType.Left, 1), Army(SideType.Right, 0));
        c.curArmyEnemy = a;
        a.curArmyEnemy = c;
        c.OnBeSelectAsTarget(b);
        Assert.Same(a, c.curArmyEnemy);

        a.curArmyEnemy = null;
        // The attacker is switched to attackEnemyArmy again before the call, so that it is surely
        // attacking when c considers it.
        b.SwitchState(ArmyStateID.attackEnemyArmy);
        c.OnBeSelectAsTarget(b);
        Assert.Same(b, c.curArmyEnemy);
        Assert.Equal(ArmyStateID.attackEnemyArmy, c.curStateID);
    }

    private ArmyControlV2 Army(SideType side, int row)
    {
        // The side's number picks its entry in driver.sides; left armies start in column 0 and
        // right ones in column 8.
        var army = driver.sides[(int)side].SpawnArmyControlV2(row, side == SideType.Left ? 0 : 8);
        army.armyData = new ArmyData(0, side, 1001) { ai_Type = AIType.JinZhang };
        // The state machine has to be made before the first switch.
        army.MakeFSM();
        army.SwitchState(ArmyStateID.attackEnemyArmy);
        return army;
    }

    /// <summary>
    /// Hp starts at its limit of 100. The side is fixed to left, so these stats suit units of left
    /// armies.
    /// </summary>
    private static FightData Stats()
    {
        var data = new FightData();
        data.AddProp(BaseFightProp.side_Type, SideType.Left);
        data.AddProp(FightProp.hp, 100f);
        data.AddProp(FightProp.hpLimit, 100f);
        data.AddProp(FightProp.huiFuAdd, 0f);
        return data;
    }
}
