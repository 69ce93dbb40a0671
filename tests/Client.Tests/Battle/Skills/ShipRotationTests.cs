/*
 * Drives a mother ship by calling its mUpdate directly and watches whether it casts, moves its
 * rotation cursor and gains morale. The constructor builds a driver, one hero on each side and an
 * automatic ship with two skills; a counter on the ship's skill signal records the casts. Each
 * test then sets morale, mode or skill flags before it updates, since one update makes at most one
 * attempt.
 */
using System.Numerics;
using Client.Battle.Model;
using Client.Battle.Skills;
using Client.Foundation;
using Engine.Core;

namespace Client.Tests.Battle.Skills;

/// <summary>The mother ship's automatic rotation, one attempt per frame, and its morale step.</summary>
public sealed class ShipRotationTests : IDisposable
{
    private readonly BattleFixture battle = new();
    private readonly MotherShipControl ship;
    private int casts;

    public ShipRotationTests()
    {
        BattleRig.Driver();
        // The ship belongs to the left side, so the hero at x = 20 is its only enemy and the place
        // a cast has to aim at.
        foreach (var (side, x) in new[] { (SideType.Left, 0f), (SideType.Right, 20f) })
        {
            var army = ArmyManager.Current!.sides[(int)side].SpawnArmyControlV2(0, 0);
            var hero = BattleRig.Unit<HeroControl>(side + "Hero", new Vector3(x, 0, 0));
            hero.fightData = new HeroData(side, 1001);
            army.AddFighter(hero);
        }

        ship = new SceneObject("MotherShip_Left").AddComponent<MotherShipControl>();
        ship.InitModel(new MotherShipData(1, [10201, 10301], SideType.Left) { curMotherShipMode = GameDataManager.CurMotherShipMode.auto });
        ship.useMotherShipSkillSignal = _ => casts++;
        // The lambda reads the field on each call, so a test can raise the flag after the ship has
        // started.
        ship.StopFlag = () => stop;
        ship.mStart();
        // Written after mStart, so that starting the ship cannot overwrite it. The tests need the
        // very first mUpdate to be able to cast.
        ship.hasPass10_AfterFightStart_time = -1f;
        battle.Host.StepFrames(1);
    }

    private bool stop;

    public void Dispose() => battle.Dispose();

    /// <summary>
    /// The cursor moves on after a cast or past a skill that cannot be used at all, and stays where
    /// the obstacle is only temporary. A cast costs 40 morale, so 100 leaves 60, and 39 is just too
    /// little.
    /// </summary>
    [Theory]
    //          morale  cooldown locked stop   id      casts cursor
    [InlineData(100f, false, false, false, 10201, 1, 1)]
    [InlineData(39f, false, false, false, 10201, 0, 0)]     // not enough morale: the rotation waits on this skill
    [InlineData(100f, true, false, false, 10201, 0, 0)]     // cooling down: waits
    [InlineData(100f, false, true, false, 10201, 0, 1)]     // locked: passed over
    [InlineData(100f, false, false, true, 10201, 0, 0)]     // a hero's ultimate is on: waits
    [InlineData(100f, false, false, false, 30401, 0, 1)]    // never aimed: passed over
    public void OneAttempt(float morale, bool cooldown, bool locked, bool stopFlag, int id, int expectedCasts, int cursor)
    {
        var data = ship.motherShipData!;
        data.curMorale = morale;
        var skill = data.skills[0];
        (skill.isCD, skill.isLocked, skill.skillId) = (cooldown, locked, id);
        stop = stopFlag;

        ship.mUpdate();

        Assert.Equal((expectedCasts, cursor), (casts, ship.curAutoSkillCursor));
        Assert.Equal(expectedCasts == 1 ? 100f - 40f : morale, data.curMorale);
        Assert.Equal(expectedCasts == 1, ship.hasUseSkill_InNormalTirgger);
    }

    [Fact]
    public void ACastAimsAtTheEnemyHeroAndTheNextWaitsTenSeconds()
    {
        var data = ship.motherShipData!;
        data.curMorale = 100f;
        ship.mUpdate();
        // The skill is invoked by a proxy object placed on the enemy hero, not by the ship, so the
        // proxy's position shows the aim.
        var proxy = Assert.Single(SkillManager.Instance.curUseSkills).invoker!;
        Assert.Equal(new Vector3(20, 0, 0), proxy.Transform.Position);

        // Morale is filled again, so only the waiting time can hold back the second cast. 299
        // updates at 30 to the second stay just short of 10 s; the cast may fall on either of the
        // two that follow.
        data.curMorale = 100f;
        for (var i = 0; i < 299; i++)
        {
            ship.mUpdate();
        }

        Assert.Equal(1, casts);
        ship.mUpdate();
        ship.mUpdate();
        Assert.Equal(2, casts);
    }

    [Fact]
    public void MoraleRisesOnceASecondAndAManualShipNeverCasts()
    {
        var data = ship.motherShipData!;
        data.curMotherShipMode = GameDataManager.CurMotherShipMode.none;
        data.curMorale = 0f;
        // 61 updates are just over 2 s, so morale has risen by two steps. It rises even though the
        // mode is not automatic.
        for (var i = 0; i < 61; i++)
        {
            ship.mUpdate();
        }

        Assert.Equal(2f * data.curMoralRecover, data.curMorale);
        Assert.Equal(0, casts);
        // A null skill must end in a logged error.
        ship.UseSkill(null, Vector3.Zero);
        Assert.Contains(battle.Log.Errors, e => e.Contains("this ??!", StringComparison.Ordinal));
    }
}
