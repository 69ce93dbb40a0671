using BenchmarkDotNet.Attributes;
using Client.Foundation;

namespace Client.Bench;

/// <summary>
/// 1,000,000 <see cref="ConfigHeroPool.GetConfigHeroVo"/> lookups against an array index loop (goal: within 3x).
/// Both sum an integer field, which stays in a register across the lookup's rare fallback call (a float sum
/// would be spilled around it and time the spill instead of the lookup).
/// </summary>
[SimpleJob(warmupCount: 5, iterationCount: 15)]
public class HeroLookupBenchmarks
{
    private const int Lookups = 1_000_000;
    private ConfigHeroPool pool = null!;
    private ConfigHeroVo[] byIndex = [];
    private int[] ids = [];

    [GlobalSetup]
    public void Setup()
    {
        var file = TableBenchData.WriteHeroTable();
        TableSources.ReadBytes = path => path == "Data/cfg_hero" ? File.ReadAllBytes(file) : null;
        TableSources.Edition = static () => 2;
        new ConfigErrorCodePool();
        pool = new ConfigHeroPool();
        pool.AddData(FixTool.LoadData("Data/cfg_hero"));
        byIndex = [.. pool._datapool];
        var random = new Random(7);
        ids = new int[4096];
        for (var i = 0; i < ids.Length; i++)
        {
            ids[i] = random.Next(TableBenchData.HeroRows);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => TableSources.Reset();

    [Benchmark(Baseline = true, OperationsPerInvoke = Lookups)]
    public int ArrayIndex()
    {
        var sum = 0;
        for (var i = 0; i < Lookups; i++)
        {
            sum += byIndex[ids[i & 4095]].quality;
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Lookups)]
    public int GetConfigHeroVo()
    {
        var sum = 0;
        for (var i = 0; i < Lookups; i++)
        {
            sum += pool.GetConfigHeroVo(100_000 + ids[i & 4095])!.quality;
        }

        return sum;
    }
}
