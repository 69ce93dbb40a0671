/*
 * Runs state-changing buffs and debuffs against a live sample battle in which the attacker's
 * driver is removed, so armies change only through what a test does and what the managers update.
 * Each fact picks units from the run's sides, attaches effects with chosen durations and
 * parameters, and writes HP or raises signals by hand to trigger them. Time moves only through
 * Tick, so every duration is checked by counting frames at 30 to the second. The buff, debuff and
 * effect managers are singletons, so the run is disposed after each fact.
 */
using Client.Battle.Model;
using Client.Battle.Skills;
using Engine.Rendering;

namespace Client.Tests.Battle.Skills;

/// <summary>Kinds that change states on the sample battle's armies: stealth, rebirth, freeze, banishment, ships and heroes.</summary>
public sealed class BuffStateTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each fact, so each one starts from its own
    /// battle.
    /// </summary>
    private readonly SampleBattleRun run = new(7);

    // The armies stand still: only the buffs act.
    public BuffStateTests() => run.Attacker.Driver = null;

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Looked up again on each read. Facts that must keep hold of one army across ticks store it in
    /// a local.
    /// </summary>
    private ArmyControlV2 LeftArmy => run.Driver.sides[0].allArmyList[0];

    [Fact]
    public void StealthHidesTheArmyForItsDurationAndAgainAfterTheCooldown()
    {
        var army = LeftArmy;
        var hero = army.heroControl!;
        // The parameters after the duration are the HP share that triggers stealth (0.3), the
        // seconds from one stealth to the next (10) and the seconds it lasts (3).
        var unit = (Buff_2029_Unit)BuffMgr.Instance.AddBuff(hero, Buff(BuffType.yinsheng, 600f, 0.3f, 10f, 3f))!;
        Tick(1);
        Assert.Equal((false, Buff_2029_Unit.State.none), (army.isYinShen, unit.curState));

        // HP lands exactly on 30 % of the limit, so the trigger has to include equality. It stays
        // there for the rest of the fact, leaving time as the only thing that changes.
        hero.fightData!.dqxl = hero.fightData.hpLimit * 0.3f;
        Tick(1);
        Assert.Equal((true, Buff_2029_Unit.State.yinShen, false), (army.isYinShen, unit.curState, unit.canYinShen));
        Assert.All(army.soliderControlList, u => Assert.Equal(0.5f, Alpha(u)));
        Assert.True(((HeroControl)hero).isYinShen);

        Tick(95);                                  // past 3 s: visible, and the cooldown still runs
        Assert.Equal((false, Buff_2029_Unit.State.none), (army.isYinShen, unit.curState));
        Assert.All(army.soliderControlList, u => Assert.Equal(1f, Alpha(u)));
        // 95 + 150 = 245 frames, about 8.2 s after the stealth began: HP still meets the trigger,
        // so only the cooldown keeps the army visible. The next 60 frames bring it to 305, about
        // 10.2 s.
        Tick(150);
        Assert.False(army.isYinShen);

        Tick(60);                                  // 10 s after the stealth began: hidden again at the same HP
        Assert.True(army.isYinShen);
        unit.Cancel(FinishCause.byclear);
        Tick(1);
        Assert.False(army.isYinShen);              // ending in stealth shows the army again
    }

    [Fact]
    public void RebirthBringsTheHeroBackWithItsShareOfHpWhereItFell()
    {
        var army = LeftArmy;
        var hero = army.heroControl!;
        var limit = hero.fightData!.hpLimit;
        hero.AddBuff(Buff(BuffType.chongsheng, 600f, 0.5f));
        // Taken before the death, because the hero that comes back is a different object and its
        // position is compared with this one.
        var fell = hero.Transform.Position;

        // Writing zero HP is enough to kill: the dead state, the army's rebirth flag and its idle
        // state are all checked before any tick.
        hero.fightData.dqxl = 0f;
        Assert.True(hero.IsInDeadState);
        Assert.Equal((true, ArmyStateID.idle), (army.isReborningHero, army.curStateID));
        // 80 frames are about 2.7 s, still inside the wait. The 40 after them make 4 s in all, by
        // which time the new hero must stand in the army.
        Tick(80);
        Assert.True(army.isReborningHero);          // the army waits 3 s, then the rebirth effect plays

        Tick(40);
        var back = army.heroControl!;
        Assert.NotSame(hero, back);
        Assert.Equal((true, false, ArmyStateID.searchEnemyArmy), (back.reBornSign, army.isReborningHero, army.curStateID));
        Assert.Equal(limit * 0.5f, back.fightData!.dqxl, 3);
        Assert.Equal(fell, back.Transform.Position);
        Assert.Contains(back, army.nomalControlList);

        back.AddBuff(Buff(BuffType.chongsheng, 600f, 0.5f));
        Assert.False(BuffMgr.Instance.DetectSingleBuff(back, BuffType.chongsheng, out _));   // a reborn hero refuses rebirth
    }

    [Fact]
    public void FreezeAndKnockControlTheUnitUntilTheyEnd()
    {
        var soldier = LeftArmy.soliderControlList[0];
        // Freeze lasts 1 s and knock 5 s. BeControl reports true for both, and its out value tells
        // them apart: true for freeze, false for knock. After 40 frames (1.3 s) only knock is
        // left, so the value flips.
        soldier.AddDeBuff(Debuff(DeBuffType.freeze, 1f, 0.5f));
        soldier.AddDeBuff(Debuff(DeBuffType.knock, 5f));
        Assert.True(DebuffMgr.Instance.BeControl(soldier, out var byOut) && byOut);   // the first added decides
        Tick(40);
        Assert.True(DebuffMgr.Instance.BeControl(soldier, out byOut) && !byOut);
        soldier.ClearDebuff();
        Tick(1);
        Assert.False(DebuffMgr.Instance.BeControl(soldier, out _));
    }

    [Fact]
    public void BanishedArmiesTakeNoHpChangeAndAreNoTarget()
    {
        var army = LeftArmy;
        var hero = army.heroControl!;
        var hp = hero.fightData!.dqxl;
        // Banishment is set through two calls, the mark and the banishment itself, and both are
        // taken back below before the army fights again.
        army.SetFangZhuBiaoJi(true);
        army.SetFangZhu(true, 0.1f);
        hero.BeForceAttacked(100f, NormalControl.ForceSource.jianShe);
        Assert.Equal(hp, hero.fightData.dqxl);
        Assert.Equal(ArmyStateID.idle, army.curStateID);
        var enemy = run.Driver.sides[1].allArmyList[0];
        Assert.NotSame(army, Client.Battle.Behaviour.FixUtil.SearchBestEnemy(enemy));

        army.SetFangZhuBiaoJi(false);
        army.SetFangZhu(false, 0.1f);
        // The same 100 points that did nothing before now come off in full, which shows that the
        // banishment alone had blocked them.
        hero.BeForceAttacked(100f, NormalControl.ForceSource.jianShe);
        Assert.Equal(hp - 100f, hero.fightData.dqxl, 3);
        Assert.Equal(ArmyStateID.searchEnemyArmy, army.curStateID);
    }

    [Fact]
    public void MoraleAndShipSplashGoThroughTheOwnSidesShip()
    {
        var hero = LeftArmy.heroControl!;
        var ship = run.Driver.motherShips[0];
        ship.motherShipData!.curMorale = 0f;
        hero.AddBuff(Buff(BuffType.lueduo, 600f, 5f));
        hero.AddBuff(Buff(BuffType.gongcheng, 600f, 0.1f, 200f, 200f));
        // Raising the attack signal by hand stands for one attack. Two of them at 5 morale each
        // give the 10 expected on a ship emptied beforehand.
        hero.attaskSignal!(hero);
        hero.attaskSignal!(hero);
        Assert.Equal(10f, ship.motherShipData.curMorale);

        var enemies = run.Driver.sides[1].allArmyList.SelectMany(a => a.nomalControlList).ToList();
        // ToList copies the HP values now. A lazy query would read them after the splash and
        // compare each unit with itself.
        var before = enemies.Select(u => u.fightData!.dqxl).ToList();
        var friends = LeftArmy.nomalControlList.Select(u => u.fightData!.dqxl).ToList();
        ship.useMotherShipSkillSignal!(ship);
        // Shows that a tenth of the ship's attack is above zero, so the splash has something to
        // deal. The check after it asks that each enemy lost HP, not how much.
        var hurt = ship.motherShipData.GetProp<float>(FightProp.atk)!.Value * 0.1f;
        Assert.True(hurt > 0f);
        Assert.All(enemies.Zip(before), p => Assert.True(p.First.fightData!.dqxl < p.Second));
        Assert.Equal(friends, LeftArmy.nomalControlList.Select(u => u.fightData!.dqxl));
    }

    [Fact]
    public void HeroCountingBuffsFollowHeroDeaths()
    {
        var soldier = LeftArmy.soliderControlList[0];
        var data = soldier.fightData!;
        var heroes = run.Driver.sides[0].allArmyList.Count(a => a.heroControl is not null);
        // With three heroes on the side, attack is × 1.3. The second buff adds 0.2 when an enemy
        // hero dies, giving × 1.5, and a friendly hero's death then takes 0.1 away, giving × 1.4.
        soldier.AddBuff(Buff(BuffType.add_atk_7, 1f, 0.1f));
        Assert.Equal(data.attack * (1f + (0.1f * heroes)), data.dqgj, 3);
        soldier.AddBuff(Buff(BuffType.add_atk_8, 600f, 0.2f));

        var enemyHero = run.Driver.sides[1].allArmyList[0].heroControl!;
        // Only the signal is raised, the hero itself is not killed: the buffs count deaths by
        // listening to it.
        enemyHero.destroySignal!(enemyHero);
        Assert.Equal(data.attack * (1.2f + (0.1f * heroes)), data.dqgj, 3);
        Tick(40);                                  // 1009 has ended; a friendly hero's death still takes its share
        var friend = run.Driver.sides[0].allArmyList[^1].heroControl!;
        friend.destroySignal!(friend);
        Assert.Equal(data.attack * (1.2f + (0.1f * (heroes - 1))), data.dqgj, 3);
    }

    [Fact]
    public void HealSharingSharesOnceAndNotItsOwnShare()
    {
        var hero = LeftArmy.heroControl!;
        var other = run.Driver.sides[0].allArmyList[^1].heroControl!;
        // Both HP values are set before the buff exists, so these writes cannot be shared as
        // heals.
        hero.fightData!.dqxl = 100f;
        other.fightData!.dqxl = 100f;
        hero.AddBuff(Buff(BuffType.chuandi, 600f, 0.5f));
        // A heal of 200 on the other hero gives this one half, 100 + 100 = 200. Its own heal of
        // 100 then returns 50 on the next tick, and that 50 is not shared again, so HP stays at
        // 350.
        other.fightData.dqxl = 300f;
        Assert.Equal(200f, hero.fightData.dqxl, 3);
        hero.fightData.dqxl = 300f;                // its own heal is shared back to it once, on the next tick
        Assert.Equal(300f, hero.fightData.dqxl, 3);
        Tick(1);
        Assert.Equal(350f, hero.fightData.dqxl, 3);
        Tick(1);
        Assert.Equal(350f, hero.fightData.dqxl, 3);
    }

    private void Tick(int frames)
    {
        // The host steps first, then effects, buffs and debuffs update, so each manager sees the
        // frame's time already advanced. Tick(40) is 1.33 s, enough to outlast a 1 s effect.
        for (var i = 0; i < frames; i++)
        {
            run.Fixture.Host.Step(1f / 30f);
            SkillEffectMgr.Instance.Update();
            BuffMgr.Instance.Update();
            DebuffMgr.Instance.Update();
        }
    }

    private static float Alpha(NormalControl unit) =>
        unit.graphic!.Find("renderer")!.SceneObject.GetComponent<SpriteRenderer>()!.Color.A;

    /// <summary>
    /// The meaning of p depends on the buff kind and goes by position. Without extra values it is
    /// an empty array, not null.
    /// </summary>
    private static SkillBuffEffectParamters Buff(BuffType id, float time, params float[] p) =>
        new() { buffType = id, continueTime = time, paramters = p };

    private static SkillDebuffEffectParamters Debuff(DeBuffType id, float time, params float[] p) =>
        new() { deBuffType = id, continueTime = time, paramters = p };
}
