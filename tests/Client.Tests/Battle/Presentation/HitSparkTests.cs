/*
 * Checks the sparks shown where a melee hit lands, and the component that ends an effect once its
 * particles are gone. The constructor writes a spark template and a "three" configuration;
 * FxSpawnMgr reads them when a hit arrives, as a message or through SpawnBaoDian, and places
 * sparks under the struck unit's beAttackedPos after their delays. Finished sparks return to the
 * manager's pool, so the tests tell reuse from new copies by object identity and child counts.
 */
using System.Numerics;
using System.Text;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Tests.Foundation;
using Engine.Core;
using Engine.Rendering;

namespace Client.Tests.Battle.Presentation;

public sealed class HitSparkTests : IDisposable
{
    /// <summary>
    /// A short burst: emission lasts 0.1 s and a particle lives 0.2 s, so a spark is over well
    /// within the 30 frames the pooling test waits.
    /// </summary>
    private const string Spark = """
        {"format":"engine-objects","version":1,"roots":[{"id":1,"name":"spark","components":[
          {"type":"Client.Battle.Presentation.FxComponent","fields":{}},
          {"type":"Client.Battle.Presentation.CFX_AutoDestroy","fields":{}},
          {"type":"Engine.Rendering.ParticleSystem","fields":{"Loop":false,"Duration":0.1,"StartLifetime":0.2,"EmissionRate":50,"SortingOrder":2}}]}]}
        """;

    private readonly EngineFixture engine = new();
    private readonly LogCapture log = new();

    public HitSparkTests()
    {
        engine.Folders.WriteBuiltIn(FxSpawnMgr.SparkPath + "spark.template", Encoding.UTF8.GetBytes(Spark));
        // The third entry names a template that is not written, so each hit asks for three sparks
        // and can show two.
        engine.Folders.WriteBuiltIn(FxSpawnMgr.SpawnConfigPath + "three.asset", Encoding.UTF8.GetBytes("""
            {"type":"Client.Battle.Presentation.trigger_jinzhan_baodian_effect","data":{"baodians":[
              {"fxName":"spark","delay":0,"angle":30},{"fxName":"spark","delay":3,"angle":0},{"fxName":"missing","delay":3,"angle":0}]}}
            """));
    }

    public void Dispose()
    {
        log.Dispose();
        engine.Dispose();
    }

    /// <summary>
    /// Builds the chain graphic, renderer, beAttackedPos under the unit, which gives it the hit
    /// point that sparks are attached to.
    /// </summary>
    private static NormalControl Unit<T>(string name, float x)
        where T : NormalControl
    {
        var unit = new SceneObject(name).AddComponent<T>();
        unit.Transform.Position = new Vector3(x, 0, 0);
        var graphic = new SceneObject("graphic");
        graphic.Transform.SetParent(unit.Transform, false);
        var renderer = new SceneObject("renderer");
        renderer.Transform.SetParent(graphic.Transform, false);
        new SceneObject("beAttackedPos").Transform.SetParent(renderer.Transform, false);
        return unit;
    }

    /// <summary>
    /// Counts active children only, so a spark that has been switched off is not taken for one on
    /// screen.
    /// </summary>
    private static List<SceneObject> Sparks(NormalControl unit) =>
        [.. Enumerable.Range(0, unit.beAttackedPos!.ChildCount).Select(i => unit.beAttackedPos.GetChild(i).SceneObject).Where(o => o.ActiveSelf)];

    // Delays 0, 3 and 3 frames: one spark at once, the next 0.1 s later, the missing template skipped; level with the
    // target the attacker stands to the left, so the angle is negated. Ended sparks go back to the pool and come again.
    [Fact]
    public void SparksComeAfterTheirDelaysOnTheHitPointAndArePooled()
    {
        var manager = new SceneObject("FxSpawnMgr").AddComponent<FxSpawnMgr>();
        var attacker = Unit<HeroControl>("attacker", 5f);
        var struck = Unit<NormalControl>("struck", 5f);
        // The argument order matters: attacker first, struck unit third, configuration name
        // fourth.
        void Hit() => manager.OnMessage(new Engine.Messaging.Message(Client.Foundation.FixNotiConst.trigger_jinzhan_baodian_effect, new object?[] { attacker, null, struck, "three" }));

        Hit();
        engine.Host.StepFrames(1);
        var first = Assert.Single(Sparks(struck));
        // Both units stand at x = 5, and equal positions count as the attacker being on the left:
        // 30 degrees becomes -30.
        Assert.True(first.Transform.LocalRotation.Z < 0);
        Assert.Equal("FX", first.GetComponent<ParticleSystem>()!.SortingLayerName);
        // The template's own order 2 is kept as an offset on top of the struck unit's order plus
        // 10.
        Assert.Equal(struck.curBaseRenderOrder + 10 + 2, first.GetComponent<ParticleSystem>()!.SortingOrder);
        engine.Host.StepFrames(3);
        Assert.Equal(2, Sparks(struck).Count);
        // The entry with the missing template has left the queue too, instead of waiting forever.
        Assert.Equal(0, manager.WaitingCount);

        // Both end (particles gone) and return; the next hit reuses them instead of new copies.
        engine.Host.StepFrames(30);
        Assert.Empty(Sparks(struck));
        Hit();
        // One frame for the spark without delay and three more for the delayed one.
        engine.Host.StepFrames(4);
        Assert.Equal(2, Sparks(struck).Count);
        Assert.Contains(Sparks(struck), s => ReferenceEquals(s, first));
    }

    // Made at load for every hero striking twice at once; a flood of that size takes only idle copies, and one hit
    // more makes a new copy rather than taking a spark still on screen.
    [Fact]
    public void PreloadMakesTheSparksEveryHeroCanShowAtOnce()
    {
        var manager = new SceneObject("FxSpawnMgr").AddComponent<FxSpawnMgr>();
        var heroes = Enumerable.Range(0, 3).Select(i => Unit<HeroControl>("hero" + i, 9f)).ToList();
        var struck = Unit<NormalControl>("struck", 5f);
        manager.Preload([.. heroes, struck]);
        // Three heroes, two sparks each that have a template, times the overlapping hits; the
        // struck unit is no hero and adds none.
        var made = 3 * 2 * FxSpawnMgr.HitsOverlapping;
        // Idle copies are children of the manager, so its child count is the size of the free
        // pool.
        Assert.Equal(made, manager.Transform.ChildCount);

        for (var hit = 0; hit < FxSpawnMgr.HitsOverlapping; hit++)
        {
            heroes.ForEach(h => manager.SpawnBaoDian([h, null, struck, "three"]));
        }

        engine.Host.StepFrames(4);
        // Distinct objects show that no spark was handed out twice, and the empty pool below that
        // every idle copy was used.
        Assert.Equal(made, Sparks(struck).Distinct().Count());
        Assert.Equal(0, manager.Transform.ChildCount);

        manager.SpawnBaoDian([heroes[0], null, struck, "three"]);
        engine.Host.StepFrames(1);
        // After one frame only the extra hit's spark without delay has appeared, hence one more
        // and not two.
        Assert.Equal(made + 1, Sparks(struck).Distinct().Count());
    }

    [Fact]
    public void AStruckUnitGoneBeforeTheDelayGetsNoSparkAndBadMessagesSpawnNothing()
    {
        var manager = new SceneObject("FxSpawnMgr").AddComponent<FxSpawnMgr>();
        var attacker = Unit<HeroControl>("attacker", 9f);
        var struck = Unit<NormalControl>("struck", 5f);
        manager.SpawnBaoDian([attacker, null, struck, "three"]);
        engine.Host.StepFrames(1);
        var first = Assert.Single(Sparks(struck));
        // The attacker at 9 stands to the right of the struck unit at 5, so the angle keeps its
        // sign.
        Assert.True(first.Transform.LocalRotation.Z > 0);
        // Two entries are still waiting at this point; once their delay is over they must be
        // dropped, not spawned on a destroyed unit.
        EngineObject.DestroyImmediate(struck.SceneObject);
        engine.Host.StepFrames(5);
        Assert.Equal(0, manager.WaitingCount);

        // Neither call may queue anything: the first has a destroyed unit that is no hero as
        // attacker, the second a configuration that does not exist.
        manager.SpawnBaoDian([struck, null, attacker, "three"]);
        manager.SpawnBaoDian([attacker, null, Unit<NormalControl>("other", 0f), "nowhere"]);
        Assert.Equal(0, manager.WaitingCount);
    }

    // The end of an effect waits for every particle system under it, checked every 0.05 s.
    [Fact]
    public void AutoDestroyWaitsWhileParticlesLiveAndEndsOnceAllHaveStopped()
    {
        var root = new SceneObject("burst");
        var end = root.AddComponent<CFX_AutoDestroy>();
        var own = root.AddComponent<ParticleSystem>();
        // The root's own particles are over after about 0.1 + 0.1 s, so from then on only the
        // looping child holds the effect open.
        own.Loop = false;
        own.Duration = 0.1f;
        own.StartLifetime = 0.1f;
        var child = new SceneObject("trail");
        child.Transform.SetParent(root.Transform, false);
        var looping = child.AddComponent<ParticleSystem>();
        SceneObject? ended = null;
        end.destroySignal = o => ended = o;

        engine.Host.StepFrames(30);
        Assert.Null(ended);
        looping.Stop();
        // Stop ends the emission, but particles already born live on, and the effect must wait for
        // them as well.
        engine.Host.StepFrames(10);
        Assert.Null(ended);
        engine.Host.StepFrames(40);
        // The signal hands over the root object, not the child whose particles ended last.
        Assert.Same(root, ended);
    }
}
