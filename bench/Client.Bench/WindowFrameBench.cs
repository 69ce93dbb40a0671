using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Foundation;
using Engine.Core;
using Engine.Messaging;
using Engine.Raylib;
using Engine.Rendering;

namespace Client.Bench;

/// <summary>
/// Full window frames of a 300-unit battle (three armies a side, a hero and 49 soldiers each) in the real window
/// (run it under Xvfb without a display): engine step, the level tick, and drawing the field, the grid, both ships
/// and every unit through the window backend, unpaced, one game step of 1/30 s a frame. Printed beside the 33 ms
/// frame budget and, as the reference, the same window's empty frame (a camera and nothing to draw: clear and
/// present). Goals: under 6 ms a frame; 0 bytes allocated a frame in steady state.
/// </summary>
internal static class WindowFrameBench
{
    private const double FrameBudgetMs = 1000.0 / 30.0;
    private const int SteadyAfterFrames = 90;
    private const int MaxFrames = 30 * 120;

    public static void Run(string[] args)
    {
        var seed = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1;
        Log.WriteToConsole = false;
        using var window = RaylibBackend.Open(1280, 720, out var problem);
        if (window is null)
        {
            Console.WriteLine("window frames: no window (" + problem + "); run under xvfb-run");
            return;
        }

        window.Paced = false;
        var timer = new RenderTimer(window);
        EngineRuntime.Start(timer);
        PlatformSystems.Install(timer);
        try
        {
            // The reference: frames of the empty view, the fixed cost of clearing and presenting the window.
            var camera = new SceneObject("Main Camera");
            camera.Transform.Position = new Vector3(0f, 0f, -10f);
            camera.AddComponent<Camera>();
            var empty = new double[300];
            var clock = new Stopwatch();
            for (var i = 0; i < empty.Length; i++)
            {
                clock.Restart();
                window.BeginFrame();
                EngineRuntime.Step();
                clock.Stop();
                empty[i] = clock.Elapsed.TotalMilliseconds;
            }

            Array.Sort(empty);
            var flow = Build(seed, out var units);
            window.BeginFrame();
            EngineRuntime.Step();
            Messenger.Broadcast(FixNotiConst.Fight_StartFight);
            var ms = new List<double>(MaxFrames);
            var drawing = new List<double>(MaxFrames);
            var bytes = new List<long>(MaxFrames);
            var drawBytes = new List<long>(MaxFrames);

            // WINDOW_ALLOC=1 prints the types the frames allocate most.
            using var sampler = Environment.GetEnvironmentVariable("WINDOW_ALLOC") == "1" ? new AllocationSampler() : null;
            var gcBefore = GC.CollectionCount(0);

            // Processor time of every thread (the renderer's included) moves less with the machine's load than wall time.
            using var process = Process.GetCurrentProcess();
            var cpuBefore = process.TotalProcessorTime;

            // WINDOW_DRAWS=1 describes the draw list every 600 frames.
            var describe = Environment.GetEnvironmentVariable("WINDOW_DRAWS") == "1";
            // Under the allocs mode (--window): BATTLE_PROBE names the file for what the probes of a rewritten build saw in
            // the steady frames, BATTLE_TICKS the file for each frame's bytes.
            var probed = Environment.GetEnvironmentVariable("BATTLE_PROBE");
            var frameFile = Environment.GetEnvironmentVariable("BATTLE_TICKS");
            var maxFrames = int.TryParse(Environment.GetEnvironmentVariable("WINDOW_FRAMES"), CultureInfo.InvariantCulture, out var cap) ? cap : MaxFrames;
            while (ms.Count < maxFrames && ArmyManager.Current is { } driver && driver.sides[0].allArmyList.Count > 0 && driver.sides[1].allArmyList.Count > 0)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                timer.Take();
                timer.TakeBytes();
                timer.DescribeNext = describe && ms.Count % 600 == 300;
                clock.Restart();
                if (probed is not null && ms.Count >= SteadyAfterFrames)
                {
                    AllocationProbe.Begin(ms.Count + 1);
                }

                window.BeginFrame();
                EngineRuntime.Step();
                flow.Update();
                AllocationProbe.End();
                clock.Stop();
                bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
                ms.Add(clock.Elapsed.TotalMilliseconds);
                drawing.Add(timer.Take());
                drawBytes.Add(timer.TakeBytes());
                mPopEntryManagerV2.Instance.ClearEntries();
            }

            if (probed is not null)
            {
                File.WriteAllLines(probed, AllocationProbe.Hits.Select(h => string.Create(CultureInfo.InvariantCulture, $"{h.Frame}\t{h.Site}\t{h.Bytes}\t{h.Stack}")));
            }

            if (frameFile is not null)
            {
                File.WriteAllLines(frameFile, bytes.Select((b, i) => string.Create(CultureInfo.InvariantCulture, $"{i + 1}\t{b}")));
            }

            process.Refresh();
            var cpuPerFrame = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / Math.Max(1, ms.Count);
            var times = ms.Order().ToArray();
            var steady = bytes.Skip(SteadyAfterFrames).Order().ToArray();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window frames of a battle of {units} units, seed {seed}, 1280x720: {ms.Count} frames ({ms.Count / 30.0:0.0} s of battle)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame budget {FrameBudgetMs,10:0.000} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  empty frame  {empty[empty.Length / 2],10:0.000} ms   (median, the reference: clear and present only)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  median frame {times[times.Length / 2],10:0.000} ms   (goal < 6 ms)"));
            var drawn = drawing.Order().ToArray();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  of which drawing and presenting, median {drawn[drawn.Length / 2],10:0.000} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  processor time a frame, all threads, mean {cpuPerFrame,10:0.000} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  p99 frame    {times[(int)(times.Length * 0.99)],10:0.000} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  worst frame  {times[^1],10:0.000} ms (frame {ms.IndexOf(times[^1]) + 1}); gen0 collections {GC.CollectionCount(0) - gcBefore}"));
            if (steady.Length > 0)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  bytes/frame  median {steady[steady.Length / 2]}, mean {steady.Average():0}, frames with 0 bytes {steady.Count(b => b == 0)}/{steady.Length} after the first {SteadyAfterFrames}   (goal 0)"));
            }

            var steadyDraw = drawBytes.Skip(SteadyAfterFrames).ToArray();
            if (steadyDraw.Length > 0)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  of which the window backend's drawing: mean {steadyDraw.Average():0} bytes/frame, frames with 0 bytes {steadyDraw.Count(b => b == 0)}/{steadyDraw.Length}   (goal 0)"));
            }

            foreach (var (type, count) in sampler?.Top(12) ?? [])
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  allocated {type}: {count} samples"));
            }
        }
        finally
        {
            EngineRuntime.Shutdown();
        }
    }

    // The wide sample battle, seen through its own camera rig.
    private static CurLevelStateManagerV2 Build(int seed, out int units)
    {
        var driver = WideSampleBattle.Build(seed);
        units = driver.normalList.Count;
        return CurLevelStateManagerV2.Instance!;
    }
}
