using Client.Battle.Model;
using Client.Battle.Presentation;
using Engine.Core;
using Engine.Rendering;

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
        var ahead = new Dictionary<int, int>();
        var run = FightRun.Play(7, tamper: _ =>
        {
            pools = new Dictionary<int, PoolMgr>(GameBttlePoolMgr.Instance.arrowPool);
            foreach (var (id, pool) in pools)
            {
                ahead[id] = pool.all.Count;

                // Every shot made ahead has its burst made ahead.
                Assert.True((GameBttlePoolMgr.Instance.arrowFxPool.GetValueOrDefault(id)?.all.Count ?? pool.all.Count) >= pool.all.Count, "bursts of bullet " + id);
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
            // Every flight ended, and every shot, the heroes' skill shots too, flew on a copy made at load.
            Assert.Equal(0, pool.GetActiveCount());
            Assert.Equal(pool.all.Count, pool.GetAvailableCount());
            Assert.True(ahead[id] == pool.all.Count, $"bullet {id}: {pool.all.Count} copies, {ahead[id]} made at load");
        }

        // No shot went without its pool, row, kind or socket.
        Assert.DoesNotContain(battle.Log.Errors, e => e.Contains("bullet", StringComparison.Ordinal) || e.Contains("sockets", StringComparison.Ordinal)
            || e.Contains("子弹", StringComparison.Ordinal) || e.Contains("skill animation row", StringComparison.Ordinal));
    }

    // The battle camera carries the spark manager and the melee heroes' strikes name their spark lists: sparks come
    // on the struck hero's hit point, on FX, half a unit slot (10) above the order its unit had when they came.
    [Fact]
    public void MeleeHeroStrikesSparkOnTheStruckHero()
    {
        var live = new HashSet<SceneObject>();
        var now = new HashSet<SceneObject>();
        var offsets = new List<int>();
        var layers = new HashSet<string>();
        FightRun? battleRun = null;
        RenderSystem.FrameObserver = _ =>
        {
            now.Clear();
            foreach (var unit in battleRun!.Units)
            {
                if (EngineObject.IsNone(unit) || unit.beAttackedPos is not { } point)
                {
                    continue;
                }

                for (var i = 0; i < point.ChildCount; i++)
                {
                    var spark = point.GetChild(i).SceneObject;
                    if (spark.ActiveInHierarchy && spark.GetComponent<FxComponent>() is { cfx_layMgr: { } layer } && now.Add(spark) && !live.Contains(spark))
                    {
                        offsets.Add(layer.curSortingOrder - unit.curBaseRenderOrder);
                        layers.Add(spark.GetComponent<ParticleSystem>()!.SortingLayerName);
                    }
                }
            }

            (live, now) = (now, live);
        };
        try
        {
            var run = FightRun.Play(7, tamper: r =>
            {
                battleRun = r;
                Assert.NotNull(Client.Foundation.AppFacade.Instance.GetManager<FxSpawnMgr>(CameraControl.FxSpawnName));
            });
        }
        finally
        {
            RenderSystem.FrameObserver = null;
        }

        Assert.True(offsets.Count >= 20, offsets.Count + " sparks");
        Assert.Equal(["FX"], layers);
        Assert.Contains(10, offsets);
        Assert.All(offsets, o => Assert.Equal(10, ((o % 20) + 20) % 20));
    }
}
