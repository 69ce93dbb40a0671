using BenchmarkDotNet.Attributes;
using Client.Foundation;

namespace Client.Bench;

/// <summary>
/// Reading a 10,000-row, 45-column hero table through <see cref="FixTool.LoadData"/> against a plain
/// File.ReadAllLines + Split('\t') loop over the same file (goal: at least 0.8x its speed). Both keep every row,
/// as a loader must.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class TableLoadBenchmarks
{
    private string file = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        file = TableBenchData.WriteHeroTable();
        TableSources.ReadBytes = path => File.ReadAllBytes(file);
    }

    [GlobalCleanup]
    public void Cleanup() => TableSources.Reset();

    [Benchmark(Baseline = true)]
    public int ReadAllLinesAndSplit()
    {
        var lines = File.ReadAllLines(file);
        var rows = new List<string[]>(lines.Length);
        for (var i = 1; i < lines.Length; i++)
        {
            rows.Add(lines[i].Split('\t'));
        }

        return rows.Count;
    }

    [Benchmark]
    public int LoadData() => FixTool.LoadData("Data/cfg_hero").Count;
}
