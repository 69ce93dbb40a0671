/*
 * Compares two ways of showing a short-lived effect: copying and destroying a template, or
 * borrowing from the battle pools. Setup builds one template and registers it under BulletId in
 * the level's resource pool, which the pools are then initialised from, so both benchmarks use the
 * same effect. Each loop releases its effect before asking for the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;

namespace Client.Bench;

/// <summary>
/// 1,000 hit effects taken from and handed back to the battle pools (<c>SpawnBulletFx</c>/<c>UnSpawnFx</c>) against
/// instantiating and destroying the same burst template. Goal: at least 10x faster, 0 bytes per effect.
/// </summary>
[MemoryDiagnoser]
public class BulletFxPoolBenchmark
{
    /// <summary>
    /// Also given as OperationsPerInvoke, so results read as time and bytes per effect, not per
    /// loop.
    /// </summary>
    private const int Effects = 1_000;
    private const int BulletId = 7;
    private HeadlessHost? host;
    private SceneObject? template;
    private GameBttlePoolMgr? pools;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Start();
        Log.WriteToConsole = false;
        template = SceneObject.CreateTemplate(BulletId + "_explosion");
        template.AddComponent<CFX_AutoDestroy>();
        var sparks = template.AddComponent<ParticleSystem>();
        sparks.Loop = false;
        sparks.MaxParticles = 16;
        var resources = new CurLevelResPool();
        resources.Init();
        resources.arrowFxResPool![BulletId] = template;
        // Published before the pools are initialised, with the template already registered under
        // its id.
        CurLevelResPool.Instance = resources;
        pools = GameBttlePoolMgr.Instance;
        pools.Init();
        pools.InitBulletFxPool([BulletId]);
        // One round trip up front keeps first-use costs out of the measured loop.
        pools.UnSpawnFx(pools.SpawnBulletFx(BulletId, null, Vector3.Zero));
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Effects)]
    public void InstantiateDestroy()
    {
        for (var i = 0; i < Effects; i++)
        {
            var copy = EngineObject.Instantiate(template!);
            copy.Transform.Position = new Vector3(i, 0f, 0f);
            // Destroyed at once, so copies do not build up and the cost of removal is part of the
            // baseline.
            EngineObject.DestroyImmediate(copy);
        }
    }

    [Benchmark(OperationsPerInvoke = Effects)]
    public void SpawnUnSpawnFx()
    {
        for (var i = 0; i < Effects; i++)
        {
            pools!.UnSpawnFx(pools.SpawnBulletFx(BulletId, null, new Vector3(i, 0f, 0f)));
        }
    }
}
