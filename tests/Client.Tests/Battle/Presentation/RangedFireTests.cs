/*
 * Drives projectile and cannon code on heroes picked from a seeded sample battle, then reads unit,
 * pool and log state while the host is stepped frame by frame. Attacks come only from the tests,
 * through a direct shot call or through Strike, which raises the owner's attack signal. Seconds
 * and StepUntil move the host and the elapsed clock together, so Time is meaningful only in a test
 * that steps through them and not through the host directly. Shots are counted by hooks on the
 * pools, hits by the entries of mPopEntryManagerV2, and refusals by the lines in the log.
 */
using System.Numerics;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Battle.Skills;
using Client.Foundation;
using Engine.Core;
using Engine.Messaging;
using Engine.Transforms;

namespace Client.Tests.Battle.Presentation;

/// <summary>
/// Projectiles, floating cannons and the split shot on the sample battle's units, with the pools the battle builder
/// makes; nobody fights on their own here (the driver does not tick), the tests strike for the units.
/// </summary>
public sealed class RangedFireTests : IDisposable
{
    /// <summary>
    /// One host step in seconds. Seconds multiplies by a literal 30 and the StepUntil limits are
    /// written as 30 * n, so all of them have to change together.
    /// </summary>
    private const float Frame = 1f / 30f;

    private readonly SampleBattleRun run;
    private readonly GameBttlePoolMgr pools;

    public RangedFireTests()
    {
        run = new SampleBattleRun(seed: 3);
        run.Attacker.Driver = null;
        // Takes run.Driver, so the run has to be built first; the tests then reach each bullet's
        // pool through arrowPool by bullet id.
        pools = BattlePools.Prepare(CurLevelResPool.Instance, run.Driver);
    }

    public void Dispose() => run.Dispose();

    [Fact]
    public void TheSkillCommandArmsSixCannonsAtTheRowsPlacesUnderTheHero()
    {
        var owner = Hero(1004);
        var skill = new ISkill(owner, owner.fightData, new HeroSkillDataV2(1, 10112, 1));

        skill.InvokeSkillCommand(AnimatorMgr.event_ParseAnimationSystemCommand("zhaohuan_fuyoupao:4"));

        var cannons = owner.graphic!.SceneObject.GetComponentsInChildren<FuYouPaoControl>();
        Assert.Equal(6, cannons.Length);
        Assert.All(cannons, c => Assert.Same(owner.graphic, c.Transform.Parent));
        // For cannon i counted from 0, x is -1.5 + 0.6i, y alternates between 2.2 and 2.6, the
        // delay is 0.15i and the attack interval 0.1 + 0.05i; cannon 4 thus has 0.9, 2.2, 0.6 and
        // 0.3. Tuples compare floats exactly and in child order, so a changed creation order fails
        // here too.
        Assert.Equal(
            [(-1.5f, 2.2f, 0f, 0.1f), (-0.9f, 2.6f, 0.15f, 0.15f), (-0.3f, 2.2f, 0.3f, 0.2f), (0.3f, 2.6f, 0.45f, 0.25f), (0.9f, 2.2f, 0.6f, 0.3f), (1.5f, 2.6f, 0.75f, 0.35f)],
            cannons.Select(c => (c.Transform.LocalPosition.X, c.Transform.LocalPosition.Y, c.create_timer, c.atkInterval)));
        Assert.All(cannons, c => Assert.Equal((owner, 31, 15f), (c.owner!, c.bulledId, c.live_timer)));
        Assert.Empty(Errors());
    }

    /// <summary>
    /// Two refusals are told apart: text without a readable number after the colon, and a number
    /// that leads to no cannon row. Assert.Single also holds the command to one log line.
    /// </summary>
    [Theory]
    [InlineData("zhaohuan_fuyoupao", "needs a summon row id")]
    [InlineData("zhaohuan_fuyoupao:x", "needs a summon row id")]
    [InlineData("zhaohuan_fuyoupao:1", "names no floating-cannon row")]   // an army row
    [InlineData("zhaohuan_fuyoupao:77", "names no floating-cannon row")]
    public void ACannonCommandWithoutItsRowArmsNothing(string text, string why)
    {
        var owner = Hero(1004);
        var skill = new ISkill(owner, owner.fightData, new HeroSkillDataV2(1, 10112, 1));

        skill.InvokeSkillCommand(AnimatorMgr.event_ParseAnimationSystemCommand(text));

        Assert.Empty(owner.graphic!.SceneObject.GetComponentsInChildren<FuYouPaoControl>());
        Assert.Contains(why, Assert.Single(Errors()), StringComparison.Ordinal);
    }

    /// <summary>
    /// The cases fail one stage later each time: the text, the root's kind, a position with two of
    /// its three numbers, and a full position whose next keys are incomplete. The reason has to
    /// name the key that stopped the parse.
    /// </summary>
    [Theory]
    [InlineData("not json", "not JSON")]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{\"pos0\":[1,2]}", "\"pos0\"")]
    [InlineData("{\"pos0\":[1,2,3],\"i0\":0}", "\"a0\"")]
    public void AnIncompleteCannonLayoutGivesNoneWithTheMissingKey(string json, string why)
    {
        Assert.Null(FuYouPaoLayout.Parse(json, out var reason));
        Assert.Contains(why, reason, StringComparison.Ordinal);
    }

    [Fact]
    public void ACannonShowsAfterItsDelayShootsAfterEachOwnerStrikeAndGoesAtTheEndOfItsLife()
    {
        var (owner, enemy) = (Hero(1004), Hero(1005));
        owner.curEnemy = enemy;
        var cannon = Cannon(owner, interval: 2f, atkInterval: 0.5f, liveTime: 5f);
        var picture = cannon.Transform.Find("graphic/renderer")!.SceneObject;
        Assert.Equal(31, cannon.bulledId);
        // Hooked before the first strike, because shots taken from the pool earlier would not be
        // counted.
        var shots = CountShots(31);
        var hpBefore = enemy.fightData!.dqxl;

        Seconds(1.9f);
        Assert.False(picture.ActiveSelf);
        Seconds(0.2f);
        Assert.True(picture.ActiveSelf);
        Assert.Equal(FuYouPaoAnimatorMgr.StandClip, cannon.animator!.clipName);

        // t = 3: a strike; a second one 0.1 s later changes nothing; the shot comes 0.5 s after the first one.
        Seconds(0.9f);
        Strike(owner);
        Seconds(0.1f);
        Strike(owner);
        Assert.Equal(SummonState.atteckGoal, cannon.curSummonState);
        // 0.35 s is 10.5 frames, which rounds to the even 10. With the 3 frames before, 13 frames
        // or 0.43 s have passed since the first strike, still short of 0.5 s.
        Seconds(0.35f);
        Assert.Equal(0, shots());
        // 7.5 frames round to 8, so this reads 21 frames or 0.7 s after the first strike. Had the
        // second strike queued its own shot, due 0.6 s after the first, the count would be 2.
        Seconds(0.25f);
        Assert.Equal(1, shots());
        Seconds(0.4f);
        Assert.Equal(SummonState.none, cannon.curSummonState);

        // A strike after the attack clip ended starts the next attack.
        Strike(owner);
        Seconds(0.8f);
        Assert.Equal(2, shots());

        // Shown at 2 s with 5 s of life: gone just after 7 s.
        Seconds(6.8f - Time());
        // Life counts from the moment of showing: 2 + 5 = 7 s. Counted from creation it would have
        // ended at 5 s, and this check at 6.8 s would fail.
        Assert.False(EngineObject.IsNone(cannon));
        Assert.True(StepUntil(() => EngineObject.IsNone(cannon), 30 * 3));
        Assert.InRange(Time(), 7f, 7.2f);

        // Its shots fly on and land on the owner's enemy through the normal hit.
        Assert.True(StepUntil(() => pools.arrowPool[31].GetActiveCount() == 0, 30 * 8));
        Assert.True(enemy.fightData.dqxl < hpBefore, "the cannon shots did not hurt");
    }

    [Fact]
    public void CannonsVanishWhenTheirOwnerDiesOrTheFightEndsAndHearNothingAfter()
    {
        var (owner, other) = (Hero(1004), Hero(1005));
        // A life of 60 s outlasts the test, so only the owner's death or the end of the fight can
        // remove these cannons.
        var own = Enumerable.Range(0, 3).Select(_ => Cannon(owner, 0f, 0.2f, 60f)).ToArray();
        var others = Enumerable.Range(0, 2).Select(_ => Cannon(other, 0f, 0.2f, 60f)).ToArray();
        Seconds(0.5f);
        Strike(owner);
        Assert.All(own, c => Assert.Equal(SummonState.atteckGoal, c.curSummonState));

        owner.RaiseDeath();
        // The cannons are looked at after one more frame, and the other hero's cannons must
        // survive it.
        run.Fixture.Host.StepFrames(1);
        Assert.All(own, c => Assert.True(EngineObject.IsNone(c)));
        Assert.All(others, c => Assert.False(EngineObject.IsNone(c)));
        // A delegate becomes null once its last handler is removed, so null proves that all three
        // cannons unsubscribed.
        Assert.Null(owner.attaskSignal);

        // Strikes first, so that the fight ends while these cannons are in the middle of an
        // attack.
        Strike(other);
        Messenger.Broadcast(FixNotiConst.Fight_End);
        run.Fixture.Host.StepFrames(1);
        Assert.All(others, c => Assert.True(EngineObject.IsNone(c)));
        Assert.Null(other.attaskSignal);
        // Searched by handler target instead of compared with null, so listeners other than
        // cannons may remain on the signal.
        Assert.Null(other.destroySignal?.GetInvocationList().FirstOrDefault(d => d.Target is FuYouPaoControl));
    }

    [Theory]
    // p0 (extra shots, truncated), p1 (chance), units moved next to the hero, shots expected
    [InlineData(2.7f, 1f, 0, 3)]      // 1 + (int) 2.7
    [InlineData(2.7f, 0f, 0, 1)]      // the chance roll says no
    [InlineData(99f, 1f, 2, -2)]      // every eligible unit of the side once, the two beside the hero skipped
    public void TheSplitShotFiresWithItsChanceAtUpToP0UnitsOfTheTargetsSide(float p0, float p1, int moved, int expected)
    {
        var hero = Hero(1005);
        var target = Hero(1004);
        var side = target.armyControlV2!.sideControl!;
        var candidates = side.allArmyList.SelectMany(a => a.nomalControlList).ToList();
        // The target itself is left in place, since moving it next to the hero would alter the
        // main shot's case as well.
        foreach (var unit in candidates.Where(u => u != target).Take(moved))
        {
            unit.Transform.Position = hero.Transform.Position + new Vector3(1f, 1f, 0f);   // squared distance 2 <= 3
        }

        BuffMgr.Instance.AddBuff(hero, new SkillBuffEffectParamters { buffType = (BuffType)2009, continueTime = 30, paramters = [p0, p1] });
        // No frame is stepped between the attack and the count, so every copy must leave the pool
        // within the call itself.
        var shots = CountShots(13);

        SkillManager.HeroAttackFunc_YouDanDao([hero, target, "attack1", null]);

        // The roll's weights are the chance and its complement. With p1 = 1 they are 1 and 0, with
        // p1 = 0 they are 0 and 1, so the outcome does not depend on the random seed.
        Assert.Equal([p1, 1f - p1], SkillManager.tempFloatArr2);
        // A negative expected value only marks the case where the count depends on the side's
        // size: one main shot plus one for each candidate not moved. The target stays among those
        // candidates, so with 10 candidates and 2 moved the sum is 9.
        Assert.Equal(expected > 0 ? expected : 1 + candidates.Count - moved, shots());
    }

    [Fact]
    public void ABeamStretchesOutTravelsPullsInAndThenHits()
    {
        var (shooter, enemy) = (Hero(1006), Hero(1002));
        var socket = shooter.GetNormalAttackSockets(1)[0];
        // Each hit adds one entry here, so the difference from this number tells whether the beam
        // has hit yet.
        var numbers = mPopEntryManagerV2.Instance.Entries.Count;

        // Bullet 14: lengths 0.5 to 6, stretching at 40, travelling at 30, pulling in at 40 units a second.
        FixUtil.FightSceneLogic.ShotBullet(14, shooter, shooter.fightData!, socket, enemy, null, SkillManager.NormalHurtFunc);
        var beam = pools.arrowPool[14].active[0].GetComponent<ArrowControl_StretchNormal>()!;
        var line = beam.Transform.Find("graphic/middleRender")!.SceneObject.GetComponent<BeamLine>()!;
        Assert.True(beam.IsMoving);
        Seconds(2 * Frame);
        // Two frames at 40 units a second give 2.667. The head is measured from zero; the starting
        // length of 0.5 is not added.
        Assert.Equal(40f * 2f / 30f, beam.HeadLocal.X, 3);
        Assert.Equal(beam.HeadLocal, line.GetPosition(1));
        // At 1.333 a frame the head would stand at 6.667 after the fifth frame, so the exact 6
        // below also checks that the stretch is cut off at full length.
        Assert.True(StepUntil(() => beam.curSummonState == SummonState.followGoal, 30));
        Assert.Equal(6f, beam.HeadLocal.X, 3);

        Assert.True(StepUntil(() => beam.curSummonState == SummonState.atteckGoal, 30 * 5));
        Assert.Equal(numbers, mPopEntryManagerV2.Instance.Entries.Count);   // the hit waits for the pull-in
        Assert.True(StepUntil(() => pools.arrowPool[14].GetActiveCount() == 0, 30));
        Assert.Equal(numbers + 1, mPopEntryManagerV2.Instance.Entries.Count);
        // Point 0 is the tail: it has been pulled up to the head's place at 6, closing the beam.
        Assert.Equal(new Vector3(6f, 0f, 0f), line.GetPosition(0), new Vector3Comparer());
    }

    [Fact]
    public void TwoHundredShotsReuseTheirPoolOldestFirst()
    {
        var (shooter, enemy) = (Hero(1005), Hero(1004));
        var socket = shooter.GetNormalAttackSockets(1)[0];
        var pool = pools.arrowPool[4];
        // Mirrors the order in which copies should leave the pool: those free now, then each one
        // as it comes back.
        var returned = new Queue<SceneObject>(pool.available);
        var outOfOrder = 0;
        var peak = 0;
        pool.initializeFunction = o =>
        {
            // An empty queue means that no free copy was left and the pool made a new one, which
            // has no order to check.
            if (returned.Count > 0 && !ReferenceEquals(returned.Dequeue(), o))
            {
                outOfOrder++;
            }
        };
        pool.destroyFunction = returned.Enqueue;
        var copiesBefore = pool.all.Count;

        for (var i = 0; i < 200; i++)
        {
            FixUtil.FightSceneLogic.ShotBullet(4, shooter, shooter.fightData!, socket, enemy, null, SkillManager.NormalHurtFunc);
            // Sampled right after the shot and before any frame runs, since stepping can only
            // bring copies back.
            peak = Math.Max(peak, pool.GetActiveCount());
            run.Fixture.Host.StepFrames(2);
        }

        Assert.True(StepUntil(() => pool.GetActiveCount() == 0, 30 * 10));
        Assert.Equal(0, outOfOrder);
        // The pool may grow only when nothing is free. With 10 copies at the start and a peak of
        // 14 it ends at 14; with a peak of 6 it stays at 10.
        Assert.Equal(Math.Max(copiesBefore, peak), pool.all.Count);
        Assert.InRange(pool.all.Count, 2, 199);
        Assert.Equal(pool.all.Count, pool.GetAvailableCount());
        Assert.True(enemy.fightData!.dqxl < enemy.fightData.hpLimit);
    }

    [Fact]
    public void BadBulletsLandTheirHitAtOnceWithOneLineAndLeaveNothingFlying()
    {
        var (shooter, enemy) = (Hero(1005), Hero(1004));
        var socket = shooter.GetNormalAttackSockets(1)[0];
        var beam = CurLevelResPool.Instance.arrowResPool![14]!;
        pools.arrowPool[99] = new PoolMgr(beam, pools.Transform, null, null);       // a pool, but no row
        pools.arrowPool[98] = new PoolMgr(beam, pools.Transform, null, null);       // a beam row with two of its five numbers
        pools.arrowPool[96] = new PoolMgr(beam, pools.Transform, null, null);       // a field that is not a number
        StaticBulletDataPool.Instatnce.bullets.Add(new StaticBulletVo(["98", "short", "0", "0.5|6", "1", "0"]));
        StaticBulletDataPool.Instatnce.bullets.Add(new StaticBulletVo(["96", "word", "0", "0.5|6|x|1|1", "1", "0"]));

        foreach (var id in new[] { 99, 98, 96, 97 })   // 97 has no pool at all
        {
            var lines = Errors().Count;
            // Two shots per id: both must hit without a frame being stepped, but only the first
            // may add a log line.
            for (var shot = 0; shot < 2; shot++)
            {
                var hits = mPopEntryManagerV2.Instance.Entries.Count;
                FixUtil.FightSceneLogic.ShotBullet(id, shooter, shooter.fightData!, socket, enemy, null, SkillManager.NormalHurtFunc);
                Assert.True(hits + 1 == mPopEntryManagerV2.Instance.Entries.Count, $"bullet {id} shot {shot}: {string.Join(" | ", Errors())}");
            }

            Assert.Equal(lines + 1, Errors().Count);
            Assert.Contains(id.ToString(System.Globalization.CultureInfo.InvariantCulture), Errors()[^1], StringComparison.Ordinal);
            Assert.True(!pools.arrowPool.TryGetValue(id, out var pool) || pool.GetActiveCount() == 0, "bullet " + id + " left a copy out");
        }

        // No socket of the group: the Part's line, no shot and no hit.
        var before = mPopEntryManagerV2.Instance.Entries.Count;
        FixUtil.FightSceneLogic.NormalShotBullet(false, 5, 13, shooter, enemy, null, SkillManager.NormalHurtFunc);
        Assert.EndsWith(" ............................ sockets.Count == 0 ", Errors()[^1], StringComparison.Ordinal);
        Assert.Equal(before, mPopEntryManagerV2.Instance.Entries.Count);
        Assert.Equal(0, pools.arrowPool[13].GetActiveCount());

        // A summon row whose bullet is not a whole number: one line, no cannon left standing.
        var row = new zhaohuan(["5", "60004", "zhaohuan_fuyoupao", "-", "{}", "-", "x31", "-", "-"]);
        // The template is a working one, so the row's bullet text is the only thing wrong.
        var template = CurLevelResPool.Instance.LoadZhaoHuanWuRes(4)!;
        var cannon = UITools.AddPrefab_AsChild(shooter.graphic!.SceneObject, template).GetComponent<FuYouPaoControl>()!;
        cannon.InitModel(shooter, 0, row, new SkillFuYouPaoParamters { liveTime = 5f }, 0f, 0.1f);
        Assert.Contains("x31", Errors()[^1], StringComparison.Ordinal);
        run.Fixture.Host.StepFrames(1);
        Assert.True(EngineObject.IsNone(cannon));
    }

    /// <summary>
    /// Treats vectors closer than 0.001 as equal. The hash is constant because vectors equal within
    /// a tolerance must not get different hashes.
    /// </summary>
    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-3f;

        public int GetHashCode(Vector3 obj) => 0;
    }

    private IReadOnlyList<string> Errors() => run.Fixture.Log.Errors;

    /// <summary>
    /// Throws when no such hero is in the battle, so a changed roster fails here and not in a later
    /// assert.
    /// </summary>
    private HeroControl Hero(int heroId) =>
        run.Driver.normalList.OfType<HeroControl>().First(h => h.heroData.heroId == heroId);

    /// <summary>
    /// Does by hand what the skill command does for a row, for one cannon with timings chosen by
    /// the test: interval is the wait before it shows, atkInterval the wait from strike to shot.
    /// </summary>
    private static FuYouPaoControl Cannon(HeroControl owner, float interval, float atkInterval, float liveTime)
    {
        var template = CurLevelResPool.Instance.LoadZhaoHuanWuRes(4)!;
        var cannon = UITools.AddPrefab_AsChild(owner.graphic!.SceneObject, template).GetComponent<FuYouPaoControl>()!;
        var row = ConfigZhaoHuanPoolV2.instance!._dataDic[4];
        cannon.InitModel(owner, 0, row, new SkillFuYouPaoParamters { liveTime = liveTime }, interval, atkInterval);
        return cannon;
    }

    /// <summary>
    /// The hook runs when the pool hands out a copy, so this counts shots fired and not hits. The
    /// returned function reads the running count at the time it is called.
    /// </summary>
    private Func<int> CountShots(int bulletId)
    {
        var count = 0;
        pools.arrowPool[bulletId].initializeFunction = _ => count++;
        return () => count;
    }

    /// <summary>
    /// Does nothing when nobody listens, as the signal is null then.
    /// </summary>
    private static void Strike(NormalControl owner) => owner.attaskSignal?.Invoke(owner);

    /// <summary>
    /// Starts at zero in each test, because xUnit makes a new instance of the class for every test
    /// case.
    /// </summary>
    private float elapsed;

    private float Time() => elapsed;

    /// <summary>
    /// Adds the frames really stepped, not the seconds asked for, so the clock does not drift from
    /// the host: 0.35 s adds 10 frames, or 0.333 s.
    /// </summary>
    private void Seconds(float seconds)
    {
        var frames = (int)MathF.Round(seconds * 30f);
        run.Fixture.Host.StepFrames(frames);
        elapsed += frames * Frame;
    }

    /// <summary>
    /// Tests before each step, so a condition that already holds costs no frame. The final call
    /// lets a condition met on the last allowed frame still count; done therefore runs repeatedly
    /// and must not change anything.
    /// </summary>
    private bool StepUntil(Func<bool> done, int limit)
    {
        for (var i = 0; i < limit && !done(); i++)
        {
            run.Fixture.Host.StepFrames(1);
            elapsed += Frame;
        }

        return done();
    }
}
