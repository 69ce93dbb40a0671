using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;

namespace Client.Bench;

/// <summary>
/// One headless frame of 2,000 scene objects, each with a sprite renderer and an Update that moves it: the update
/// pass, draw submission and the draw-list sort. Target: under 1 ms and 0 bytes per frame once warmed up.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class HeadlessFrameBench
{
    public const int ObjectCount = 2000;

    private HeadlessHost host = null!;
    private DrawList sortOnly = null!;
    private DrawCommand[] unsorted = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Start();
        var texture = new Texture2D(16, 16) { Name = "unit" };
        Sprite sprite = Sprite.Create(texture, 16f);
        var random = new Random(42);
        for (int i = 0; i < ObjectCount; i++)
        {
            var obj = new SceneObject("unit" + i);
            obj.Transform.Position = new Vector3(random.Next(-20, 20), random.Next(-10, 10), 0);
            SpriteRenderer r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingLayerIndex = random.Next(SortingLayers.Count);
            r.SortingOrder = random.Next(-100, 100);
            obj.AddComponent<Mover>().Velocity = new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, 0);
        }

        // Warm up: first-frame starts, buffer growth, JIT.
        host.StepFrames(60);

        sortOnly = new DrawList(ObjectCount);
        unsorted = host.Draws.AsSpan().ToArray();
        for (int i = 0; i < unsorted.Length; i++)
        {
            sortOnly.Add(in unsorted[i]);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "headless frame, 2000 moving sprites")]
    public void Frame() => host.StepFrames(1);

    [Benchmark(Description = "draw-list fill and sort, 2000 draws")]
    public void FillAndSort()
    {
        sortOnly.Clear();
        for (int i = 0; i < unsorted.Length; i++)
        {
            sortOnly.Add(in unsorted[i]);
        }

        sortOnly.Sort();
    }

    /// <summary>Moves its object by a fixed velocity every frame.</summary>
    public sealed class Mover : Component
    {
        public Vector3 Velocity { get; set; }

        protected override void Update() => Transform.Position += Velocity * Engine.Timing.Time.DeltaTime;
    }
}
