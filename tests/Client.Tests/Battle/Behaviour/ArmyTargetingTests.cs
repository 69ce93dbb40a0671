/*
 * Checks how armies choose, keep and change targets. An army asks its target for a free slot
 * through CanBeAttack, and attackers are recorded in the target's kengWei list. OnBeSelectAsTarget
 * may turn an army to its attacker, and SearchNextEnemy finds a soldier a new opponent or sends
 * the army back to searching. That return to searching is delayed through the army's Scheduler,
 * which the last test replaces with a clock it advances by hand.
 */
using System.Numerics;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Tests.ScriptHost;
using Engine.Headless;
using Engine.Messaging;

namespace Client.Tests.Battle.Behaviour;

public sealed class ArmyTargetingTests : SampleDomainTest
{
    /// <summary>
    /// Three holders of the asking army's own AI type fill the target, and holders of the other
    /// type do not count. A JinZhang army facing 2 melee and 3 ranged holders therefore still gets
    /// in.
    /// </summary>
    [Theory]
    [InlineData(AIType.JinZhang, 3, 0, false)]
    [InlineData(AIType.JinZhang, 2, 3, true)]
    [InlineData(AIType.YuanCheng, 3, 2, true)]
    [InlineData(AIType.YuanCheng, 0, 3, false)]
    public void SlotsAreCountedPerAiType(AIType attacker, int meleeHolders, int rangedHolders, bool free)
    {
        using var host = HeadlessHost.Start();
        var driver = BehaviourRig.Field();
        var target = BehaviourRig.Army(driver, SideType.Right, 1, 8, new Vector3(40, 10, 0), 1);
        for (var i = 0; i < meleeHolders + rangedHolders; i++)
        {
            target.AddKengWei(BehaviourRig.Army(driver, SideType.Left, 0, 0, Vector3.Zero, 1, i < meleeHolders ? AIType.JinZhang : AIType.YuanCheng));
        }

        var asking = BehaviourRig.Army(driver, SideType.Left, 1, 0, Vector3.Zero, 1, attacker);
        Assert.Equal(free, target.CanBeAttack(asking));
        // Read after CanBeAttack, since the count depends on the type of the army that asked.
        Assert.Equal(attacker == AIType.JinZhang ? meleeHolders : rangedHolders, target.curSameAIArmyNum);
    }

    [Fact]
    public void AMeleeArmyIgnoredByItsTargetTurnsToItsAttacker()
    {
        using var host = HeadlessHost.Start();
        var driver = BehaviourRig.Field();
        var c = BehaviourRig.Army(driver, SideType.Right, 1, 8, new Vector3(40, 10, 0), 1);
        var a = BehaviourRig.Army(driver, SideType.Left, 1, 0, new Vector3(30, 10, 0), 1);
        var b = BehaviourRig.Army(driver, SideType.Left, 2, 0, new Vector3(30, 20, 0), 1);
        // The enemy is set before the switch, because entering attackEnemyArmy works on
        // curArmyEnemy.
        c.curArmyEnemy = a;
        c.SwitchState(ArmyStateID.attackEnemyArmy);
        a.curArmyEnemy = c;

        // While A fights C back, C keeps A.
        c.OnBeSelectAsTarget(b);
        Assert.Same(a, c.curArmyEnemy);

        a.curArmyEnemy = null;
        c.OnBeSelectAsTarget(b);
        Assert.Same(b, c.curArmyEnemy);
        Assert.Equal("attackEnemyArmy", c.fsm!.curStateName);
        Assert.Contains(c, b.kengWei);
        // Turning to B must also release the place C held at A; otherwise A would go on counting C
        // as an attacker.
        Assert.DoesNotContain(c, a.kengWei);
    }

    [Fact]
    public void ALostEnemyGivesTheNearestOfItsArmyOrASearchShortlyAfter()
    {
        using var host = HeadlessHost.Start();
        var clock = new TimerScheduler();
        var driver = BehaviourRig.Field();
        var own = BehaviourRig.Army(driver, SideType.Left, 1, 0, new Vector3(30, 10, 0), 1);
        var enemy = BehaviourRig.Army(driver, SideType.Right, 1, 8, new Vector3(40, 10, 0), 3);
        own.Scheduler = clock;
        own.curArmyEnemy = enemy;
        own.SwitchState(ArmyStateID.attackEnemyArmy);
        var unit = own.nomalControlList[0];

        own.SearchNextEnemy(unit);
        // The enemies stand at x = 40, 40.5 and 41 and the soldier at 30, so the one at 40 is
        // expected.
        Assert.Same(enemy.nomalControlList.MinBy(u => Vector3.DistanceSquared(u.Transform.Position, unit.Transform.Position)), unit.curEnemy);
        Assert.Equal("attackState", unit.fsm!.curStateName);

        // With this flag set the enemy army offers no replacement, so the own army goes idle at
        // once and searches again only when the clock advances.
        enemy.isYinShen = true;
        own.SearchNextEnemy(unit);
        Assert.Equal("idle", own.fsm!.curStateName);
        clock.Update(0.02f);
        Assert.Equal("searchEnemyArmy", own.fsm.curStateName);

        // A re-search pending when the level ends never fires.
        own.SwitchState(ArmyStateID.attackEnemyArmy);
        own.SearchNextEnemy(unit);
        own.SwtichToGameOver();
        clock.Update(0.02f);
        Assert.Equal("gameOver", own.fsm.curStateName);
    }
}
