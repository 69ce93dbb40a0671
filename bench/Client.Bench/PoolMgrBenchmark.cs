/*
 * Compares two ways of getting and giving back a projectile: copying a template and destroying the
 * copy, or borrowing from a pool built on that same template. Setup runs before the measured loops
 * and leaves the host, template and pool in fields both loops rely on; Cleanup disposes the host
 * afterwards.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Client.Battle.Model;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;

namespace Client.Bench;

/// <summary>10,000 spawn/unspawn cycles of a pooled projectile against instantiate/destroy (goal: at least 10x faster, 0 bytes per cycle).</summary>
[MemoryDiagnoser]
public class PoolMgrBenchmark
{
    /// <summary>
    /// Serves as both loop count and OperationsPerInvoke, so results are per cycle: a 20 ms
    /// invocation reports as 2 µs. Changing only one of them would skew the figures.
    /// </summary>
    private const int Cycles = 10_000;
    private HeadlessHost? host;
    private PoolMgr? pool;
    private SceneObject? template;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Start();
        Log.WriteToConsole = false;
        template = SceneObject.CreateTemplate("bullet_1");
        // A projectile as the content builds it: a sprite, a trail and a hit point.
        template.AddComponent<SpriteRenderer>().SortingLayerName = "FX";
        foreach (var name in new[] { "trail", "renderer" })
        {
            var child = new SceneObject(name);
            child.AddComponent<SpriteRenderer>();
            child.Transform.SetParent(template.Transform, false);
        }
        pool = new PoolMgr(template, new SceneObject("owner").Transform, null, null);
        // Runs one full cycle here so the pool's first-use work stays out of the measurement.
        pool.Unspawn(pool.Spawn(Vector3.Zero, Quaternion.Identity));
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Cycles)]
    public void InstantiateDestroy()
    {
        for (var i = 0; i < Cycles; i++)
        {
            var copy = EngineObject.Instantiate(template!);
            copy.Transform.Position = new Vector3(i, 0, 0);
            EngineObject.DestroyImmediate(copy);
        }
    }

    [Benchmark(OperationsPerInvoke = Cycles)]
    public void SpawnUnspawn()
    {
        for (var i = 0; i < Cycles; i++)
        {
            // Each projectile goes back before the next is taken, so the loop never holds two at
            // once.
            pool!.Unspawn(pool.Spawn(new Vector3(i, 0, 0), Quaternion.Identity));
        }
    }
}
