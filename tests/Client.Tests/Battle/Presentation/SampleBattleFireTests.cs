using Client.Battle.Model;

namespace Client.Tests.Battle.Presentation;

/// <summary>The sample battle as the window plays it: its ranged soldiers and heroes fight with projectiles from the pools.</summary>
public sealed class SampleBattleFireTests : IDisposable
{
    private readonly BattleFixture battle = new();

    public void Dispose() => battle.Dispose();

    [Fact]
    public void StraightCurveAndBeamShotsLandAndHurtFromReusedPools()
    {
        Dictionary<int, PoolMgr>? pools = null;
        var shots = new Dictionary<int, int>();
        var run = FightRun.Play(7, tamper: _ =>
        {
            pools = new Dictionary<int, PoolMgr>(GameBttlePoolMgr.Instance.arrowPool);
            foreach (var (id, pool) in pools)
            {
                pool.initializeFunction = _ => shots[id] = shots.GetValueOrDefault(id) + 1;
            }
        });

        // 1004 shoots on a curve (12), 1005 straight (13), 1006 a beam (14); ranged soldiers shoot bullet 4.
        foreach (var (heroId, bullet) in new[] { (1004, 12), (1005, 13), (1006, 14) })
        {
            var hero = run.Units.OfType<HeroControl>().Single(h => h.heroData.heroId == heroId);
            Assert.True(shots.GetValueOrDefault(bullet) > 0, "hero " + heroId + " fired no bullet " + bullet);
            Assert.True(hero.heroData.TotalDamage > 0f, "hero " + heroId + "'s shots dealt nothing");
        }

        Assert.True(shots[4] >= 50, "the soldiers fired " + shots[4] + " shots");
        foreach (var (id, pool) in pools!)
        {
            // Every flight ended, and far fewer copies than shots were ever made.
            Assert.Equal(0, pool.GetActiveCount());
            Assert.Equal(pool.all.Count, pool.GetAvailableCount());
            Assert.True(pool.all.Count <= Math.Max(1, shots.GetValueOrDefault(id)), "bullet " + id);
        }

        Assert.True(pools![4].all.Count < shots[4], $"{pools[4].all.Count} copies for {shots[4]} shots");
        // No shot went without its pool, row, kind or socket.
        Assert.DoesNotContain(battle.Log.Errors, e => e.Contains("bullet", StringComparison.Ordinal) || e.Contains("sockets", StringComparison.Ordinal)
            || e.Contains("子弹", StringComparison.Ordinal) || e.Contains("skill animation row", StringComparison.Ordinal));
    }
}
