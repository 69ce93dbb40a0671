using BenchmarkDotNet.Attributes;
using Client.Foundation;
using HotFix_Project;

namespace Client.Bench;

/// <summary>Loading every sample table through the pools, as the sample script does at start (goal: under 50 ms).</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class SampleTablesBenchmarks
{
    [GlobalSetup]
    public void Setup() => TableBenchData.ServeSampleTables();

    [GlobalCleanup]
    public void Cleanup() => TableSources.Reset();

    [Benchmark]
    public int LoadAllSampleTables()
    {
        TableBenchData.ForgetSelfLoadingPools();
        return TableLoader.LoadAll();
    }
}
