using System.Diagnostics;
using System.Globalization;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Foundation;
using Engine.Core;
using Engine.Headless;
using Engine.Messaging;

namespace Client.Bench;

/// <summary>
/// A headless battle of 300 units (three armies a side, a hero and 49 soldiers each) played at 30 frames a second
/// by the sample script's level states, from "StartFight" to the level end. Each frame (engine step plus the level
/// tick) is timed and its allocation counted; printed beside real time and the 33 ms frame budget.
/// Goals: at least 50x faster than real time; worst tick under 2 ms; 0 bytes per tick in steady state.
/// </summary>
internal static class BattleTickBench
{
    private const float FrameBudgetMs = 1000f / 30f;
    private const int Soldiers = 49;
    private const int WarmUpFrames = 90;

    public static void Run(string[] args)
    {
        var seed = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1;
        Log.WriteToConsole = false;
        using var host = HeadlessHost.Start();
        TableBenchData.ServeSampleTables();
        if (HotFix_Project.TableLoader.LoadAll() != 0)
        {
            throw new InvalidOperationException("the sample tables did not load");
        }

        Engine.Resources.Resources.Provider = new Engine.Resources.FolderResourceProvider(Path.Combine(AppContext.BaseDirectory, "BuiltIn"));
        var script = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "DLL", "HotFix_Project.dll"));
        ScriptRuntimeManager.InstanceAppDomain(script, null);
        ScriptRuntimeManager.Invoke("com.tamvero.battlemodule.CurLevelManager", [new("Begin", InvokeType.Method)]);
        var setup = new GlobalShareFightData();
        setup.InitFightData(ScriptRuntimeManager.Invoke("HotFix_Project.Battle.SampleBattle", [new("Record", InvokeType.Property)])!);
        Widen(setup.leftHeros, setup.leftSoliders);
        Widen(setup.rightHeros, setup.rightSoliders);
        var driver = BattleSceneBuilder.Build(setup, seed);
        var units = driver.normalList.Count;
        var flow = CurLevelStateManagerV2.Instance!;
        host.StepFrames(1);
        Messenger.Broadcast(FixNotiConst.Fight_StartFight);

        // BATTLE_ALLOC=1 prints the types the ticks allocate most.
        using var sampler = Environment.GetEnvironmentVariable("BATTLE_ALLOC") == "1" ? new AllocationSampler() : null;
        var ticks = new List<double>();
        var bytes = new List<long>();
        var frames = 0;
        var gcBefore = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        var slowWithGc = 0;
        var clock = new Stopwatch();
        var wall = Stopwatch.StartNew();
        while (frames < 30 * 600 && !Ended())
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var collections = GC.CollectionCount(0);
            clock.Restart();
            host.StepFrames(1);
            flow.Update();
            clock.Stop();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            // What the floating numbers would consume each frame.
            mPopEntryManagerV2.Instance.ClearEntries();
            frames++;
            if (frames > WarmUpFrames)
            {
                ticks.Add(clock.Elapsed.TotalMilliseconds);
                bytes.Add(allocated);
                if (clock.Elapsed.TotalMilliseconds > 2.0 && GC.CollectionCount(0) != collections)
                {
                    slowWithGc++;
                }
            }
        }

        wall.Stop();
        ticks.Sort();
        var sorted = bytes.OrderBy(b => b).ToList();
        var simulated = frames / 30.0;
        var zeroTicks = bytes.Count(b => b == 0);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"battle of {units} units, seed {seed}: {frames} frames = {simulated:0.0} s of battle in {wall.Elapsed.TotalSeconds:0.000} s"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  speed        {simulated / wall.Elapsed.TotalSeconds,10:0.0} x real time   (goal >= 50 x)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame budget {FrameBudgetMs,10:0.000} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  median tick  {ticks[ticks.Count / 2],10:0.000} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  p99 tick     {ticks[(int)(ticks.Count * 0.99)],10:0.000} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  worst tick   {ticks[^1],10:0.000} ms   (goal < 2 ms)"));
        var slow = ticks.Count(t => t > 2.0);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  collections  gen0 {GC.CollectionCount(0) - gcBefore.Item1}, gen1 {GC.CollectionCount(1) - gcBefore.Item2}, gen2 {GC.CollectionCount(2) - gcBefore.Item3}; ticks over 2 ms {slow}, of them with a collection {slowWithGc}"));
        foreach (var (type, count) in sampler?.Top(12) ?? [])
        {
            Console.WriteLine("  allocation samples " + count + " " + type);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  bytes/tick   median {sorted[sorted.Count / 2]}, mean {bytes.Average():0}, ticks with 0 bytes {zeroTicks}/{bytes.Count}   (goal 0)"));
    }

    private static bool Ended() => (int)ScriptRuntimeManager.Invoke("HotFix_Project.Battle.Level.EndLevelState", [new("Entered", InvokeType.Property)])! > 0;

    private static void Widen(Dictionary<int, HeroData> heroes, Dictionary<int, List<FightData>> soldiers)
    {
        foreach (var (index, hero) in heroes)
        {
            var squad = new List<FightData>(Soldiers);
            for (var i = 0; i < Soldiers; i++)
            {
                squad.Add(new FightData(i, hero));
            }

            soldiers[index] = squad;
        }
    }
}
