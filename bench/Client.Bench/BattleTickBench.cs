using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Foundation;
using Engine.Core;
using Engine.Headless;
using Engine.Messaging;

namespace Client.Bench;

/// <summary>
/// A headless battle of 300 units by default (three armies a side, each a hero and its share of the soldiers)
/// played at 30 frames a second by the sample script's level states, from "StartFight" to the level end. Each frame
/// (engine step plus the level tick) is timed and its allocation and compiling counted; printed beside real time and
/// the 33 ms frame budget, with the slowest ticks and what ran in them. Arguments: [seed] [--units N] [--draws].
/// Like the App's headless run, frames nobody reads are not collected; --draws records every frame's draw list.
/// Goals: 0 bytes and no compiling in every steady tick at any size; 300 units at least 150x real time; 1,000 units
/// at least 100x real time with the worst tick under 4 ms.
/// </summary>
internal static class BattleTickBench
{
    private const float FrameBudgetMs = 1000f / 30f;
    // Allocation counts from the fourth second on: by then every list and pool of the battle has grown to its size.
    internal const int SteadyAfterFrames = 90;
    private const int SlowestShown = 10;

    public static void Run(string[] args)
    {
        var seed = 1;
        var size = 300;
        var draws = false;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--draws")
            {
                draws = true;
            }
            else if (args[i] == "--units" && i + 1 < args.Length)
            {
                size = int.Parse(args[++i], CultureInfo.InvariantCulture);
            }
            else
            {
                seed = int.Parse(args[i], CultureInfo.InvariantCulture);
            }
        }

        if (size < 2 * WideSampleBattle.ArmiesASide)
        {
            throw new ArgumentOutOfRangeException(nameof(args), "--units needs at least one hero per army: " + (2 * WideSampleBattle.ArmiesASide).ToString(CultureInfo.InvariantCulture));
        }

        var loading = Stopwatch.StartNew();
        Log.WriteToConsole = false;
        using var host = HeadlessHost.Start();
        host.Renderer.RecordsEveryFrame = draws;
        var driver = WideSampleBattle.Build(seed, size);
        var units = driver.normalList.Count;
        var flow = CurLevelStateManagerV2.Instance!;
        host.StepFrames(1);
        Messenger.Broadcast(FixNotiConst.Fight_StartFight);

        // BATTLE_ALLOC=1 prints the types the ticks allocate most; BATTLE_JIT=1 the methods compiled in the slowest ticks.
        using var sampler = Environment.GetEnvironmentVariable("BATTLE_ALLOC") == "1" ? new AllocationSampler() : null;
        using var compiled = Environment.GetEnvironmentVariable("BATTLE_JIT") == "1" ? new JitSampler() : null;
        // BATTLE_MARK=770,1013 sleeps around those frames, so a sampling trace shows each one between two marks.
        var marked = (Environment.GetEnvironmentVariable("BATTLE_MARK") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries).Select(f => int.Parse(f, CultureInfo.InvariantCulture)).ToHashSet();
        var ticks = new TickRecord[30 * 600];
        var frames = 0;
        var gcBefore = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        _ = ThreadClock.ProcessorMilliseconds(); // compiled here, not in the first tick
        loading.Stop();
        // Under the allocs mode: BATTLE_PROBE names the file for what the probes of a rewritten build saw in the
        // steady ticks, BATTLE_TICKS the file for each tick's bytes.
        var probed = Environment.GetEnvironmentVariable("BATTLE_PROBE");
        var tickFile = Environment.GetEnvironmentVariable("BATTLE_TICKS");
        // BATTLE_PROBE_FROM=N probes from frame N on (the warm-up frames too), for a look at one of them.
        var probedFrom = int.TryParse(Environment.GetEnvironmentVariable("BATTLE_PROBE_FROM"), CultureInfo.InvariantCulture, out var first) ? first - 1 : SteadyAfterFrames;
        var clock = new Stopwatch();
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        while (frames < ticks.Length && !Ended())
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var collections = GC.CollectionCount(0);
            var methods = JitInfo.GetCompiledMethodCount(currentThread: true);
            var compileTime = JitInfo.GetCompilationTime(currentThread: true);
            var mark = marked.Contains(frames + 1);
            if (mark)
            {
                MarkBefore();
            }

            var from = DateTime.UtcNow;
            var cpuFrom = ThreadClock.ProcessorMilliseconds();
            clock.Restart();
            if (probed is not null && frames >= probedFrom)
            {
                AllocationProbe.Begin(frames + 1);
            }

            host.StepFrames(1);
            flow.Update();
            if (probed is not null)
            {
                AllocationProbe.End();
            }

            clock.Stop();

            var cpuMs = ThreadClock.ProcessorMilliseconds() - cpuFrom;
            if (mark)
            {
                MarkAfter();
            }

            ticks[frames] = new TickRecord(
                frames + 1,
                clock.Elapsed.TotalMilliseconds,
                cpuMs,
                GC.GetAllocatedBytesForCurrentThread() - before,
                (int)(JitInfo.GetCompiledMethodCount(currentThread: true) - methods),
                (JitInfo.GetCompilationTime(currentThread: true) - compileTime).TotalMilliseconds,
                GC.CollectionCount(0) != collections,
                from,
                DateTime.UtcNow);

            // What the floating numbers would consume each frame.
            mPopEntryManagerV2.Instance.ClearEntries();
            frames++;
        }

        wall.Stop();
        if (probed is not null)
        {
            File.WriteAllLines(probed, AllocationProbe.Hits.Select(h => string.Create(CultureInfo.InvariantCulture, $"{h.Frame}\t{h.Site}\t{h.Bytes}\t{h.Stack}")));
        }

        if (tickFile is not null)
        {
            File.WriteAllLines(tickFile, ticks.Take(frames).Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.Frame}\t{t.Bytes}")));
        }
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;
        var all = ticks.AsSpan(0, frames).ToArray();
        var times = all.Select(t => t.Ms).Order().ToArray();
        var steady = all.Skip(SteadyAfterFrames).Select(t => t.Bytes).Order().ToArray();
        var simulated = frames / 30.0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"battle of {units} units, seed {seed}{(draws ? ", every frame's draws recorded" : "")}: {frames} frames = {simulated:0.0} s of battle in {wall.Elapsed.TotalSeconds:0.000} s; loaded in {loading.Elapsed.TotalMilliseconds:0} ms (tables, script, battle, code)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  speed        {simulated / wall.Elapsed.TotalSeconds,10:0.0} x real time   (goal >= {(units >= 1000 ? 100 : 150)} x)"));
        // On a busy machine the wall clock counts the time others ran; the process's processor time does not.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  by cpu time  {simulated / cpu.TotalSeconds,10:0.0} x real time   ({cpu.TotalSeconds:0.000} s of processor time, all threads)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame budget {FrameBudgetMs,10:0.000} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  median tick  {times[times.Length / 2],10:0.000} ms   (every tick from the first)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  p99 tick     {times[(int)(times.Length * 0.99)],10:0.000} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  worst tick   {times[^1],10:0.000} ms   (goal < {(units >= 1000 ? 4 : 2)} ms)"));

        // A tick the machine preempted is long on the wall clock only: its processor time says what the tick cost.
        var cpuWorst = all.MaxBy(t => t.CpuMs);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  by cpu time  {cpuWorst.CpuMs,10:0.000} ms   (the tick with the most processor time, frame {cpuWorst.Frame})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  collections  gen0 {GC.CollectionCount(0) - gcBefore.Item1}, gen1 {GC.CollectionCount(1) - gcBefore.Item2}, gen2 {GC.CollectionCount(2) - gcBefore.Item3}; ticks over 2 ms {all.Count(t => t.Ms > 2.0)}"));

        // The slowest ticks and what ran in them: methods compiled on the main thread, a collection, allocation.
        Thread.Sleep(compiled is null ? 0 : 1000);
        foreach (var t in all.OrderByDescending(t => t.Ms).Take(SlowestShown))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  slow tick    frame {t.Frame,5}: {t.Ms:0.000} ms ({t.CpuMs:0.000} ms cpu), {t.Compiled} methods compiled ({t.CompileMs:0.000} ms), {t.Bytes} bytes{(t.Collected ? ", a collection" : "")}"));
            foreach (var method in compiled?.Between(t.From, t.To) ?? [])
            {
                Console.WriteLine("               " + method.Method + " (thread " + method.Thread + ")");
            }
        }

        foreach (var t in all.OrderByDescending(t => t.CpuMs).Take(SlowestShown))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  cpu tick     frame {t.Frame,5}: {t.CpuMs:0.000} ms cpu ({t.Ms:0.000} ms), {t.Compiled} methods compiled, {t.Bytes} bytes"));
        }

        foreach (var t in all.Skip(SteadyAfterFrames).Where(t => t.Bytes > 0).OrderByDescending(t => t.Bytes).Take(SlowestShown))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  heavy tick   frame {t.Frame,5}: {t.Bytes} bytes, {t.Ms:0.000} ms"));
        }

        foreach (var (type, count) in sampler?.Top(12) ?? [])
        {
            Console.WriteLine("  allocation samples " + count + " " + type);
        }

        var late = all.Skip(SteadyAfterFrames).Where(t => t.Compiled > 0).ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  compiled     {late.Sum(t => t.Compiled)} methods in {late.Length} ticks after the first {SteadyAfterFrames} frames, {all.Take(SteadyAfterFrames).Sum(t => t.Compiled)} in those   (goal 0)"));
        foreach (var t in late)
        {
            foreach (var method in compiled?.Between(t.From, t.To) ?? [])
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"               frame {t.Frame,5}: {method.Method} (thread {method.Thread})"));
            }
        }

        Console.WriteLine("  end state    " + EndState(driver) + "   (the same seed gives the same state with any change that keeps the outcome)");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  bytes/tick   median {steady[steady.Length / 2]}, mean {steady.Average():0}, worst {steady[^1]}, ticks with 0 bytes {steady.Count(b => b == 0)}/{steady.Length} after the first {SteadyAfterFrames} frames, {all.Take(SteadyAfterFrames).Sum(t => t.Bytes)} bytes in those   (goal 0)"));
    }

    // Each unit's name, HP, state and place, living then dying: a change that only makes the ticks cheaper keeps it.
    private static string EndState(ArmyManager driver)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var list in new[] { driver.normalList, driver.readyDeadNormalList })
        {
            foreach (var unit in list)
            {
                var p = unit.Transform.Position;
                hash.AppendData(Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{unit.Name}|{unit.fightData?.dqxl:R}|{unit.fsm?.curStateName}|{p.X:R},{p.Y:R};")));
            }

            hash.AppendData("#"u8);
        }

        return Convert.ToHexString(hash.GetHashAndReset());
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void MarkBefore() => Thread.Sleep(5);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void MarkAfter() => Thread.Sleep(5);

    private static bool Ended() => (int)ScriptRuntimeManager.Invoke("HotFix_Project.Battle.Level.EndLevelState", [new("Entered", InvokeType.Property)])! > 0;
}
