using System.Numerics;
using AStarSpace;
using BenchmarkDotNet.Attributes;
using Client.Battle.Behaviour;

namespace Client.Bench;

/// <summary>
/// An open map of 256 x 256 cells corner to corner: the binary-heap finder against the list-based one
/// (goal: the heap at least 5x faster).
/// </summary>
[MemoryDiagnoser]
public class TextMapPathBenchmark
{
    private BinaryHeapsAStar? heap;
    private AStarPath? list;
    private Vector3 from;
    private Vector3 to;

    [Params(256)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var n = BenchScale.Smoke ? 16 : Size;
        var text = "open:" + n + "#" + n + "#1#1#" + new string('0', n * n);
        heap = new BinaryHeapsAStar(text);
        list = new AStarPath(text);
        from = new Vector3(0.5f, 0f, 0.5f);
        to = new Vector3(n - 0.5f, 0f, n - 0.5f);
    }

    [Benchmark(Baseline = true)]
    public int ListBased() => list!.GetPathList(from, to)!.Count;

    [Benchmark]
    public int BinaryHeap() => heap!.GetPathList(from, to)!.Count;
}
