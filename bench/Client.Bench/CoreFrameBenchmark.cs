/*
 * Measures one engine frame over scene objects that each move themselves: Setup starts the host
 * and fills the scene, Frame steps that same host once per call, and Cleanup disposes it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Headless;

namespace Client.Bench;

/// <summary>One headless frame of 2,000 objects whose Update moves them (target: under 1 ms, 0 bytes).</summary>
[MemoryDiagnoser]
public class CoreFrameBenchmark
{
    private HeadlessHost? host;

    [Params(2000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Start();
        Log.WriteToConsole = false;
        for (var i = 0; i < Objects; i++)
        {
            new SceneObject("mover").AddComponent<Mover>();
        }

        // Frames stepped here run before timing starts, so first-frame work on the new objects
        // stays out of the measured frames.
        host.StepFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void Frame() => host!.StepFrames(1);

    private sealed class Mover : Component
    {
        protected override void Update() => Transform.LocalPosition += new Vector3(0.01f, 0f, 0f);
    }
}
