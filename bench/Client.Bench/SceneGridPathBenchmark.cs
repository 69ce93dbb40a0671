using System.Numerics;
using BenchmarkDotNet.Attributes;
using Client.Battle.Behaviour;
using Engine.Core;
using Engine.Headless;

namespace Client.Bench;

/// <summary>
/// One scene-grid path query on the battle grid's extent (81 x 21 cells) from the left end to the right end around
/// a wall (goal: under 1 ms a query, 0 bytes after warm-up): the path into a kept list, and the form that returns a
/// new list.
/// </summary>
[MemoryDiagnoser]
public class SceneGridPathBenchmark
{
    private HeadlessHost? host;
    private Vector3 from;
    private Vector3 to;
    private readonly List<Node> path = [];

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Start();
        var grid = new SceneObject("grid").AddComponent<GridManager>();
        for (var row = 0; row < 15; row++)
        {
            grid.AddObstable(row, 40);
        }

        from = new Vector3(grid.GetGridCellCenter(2, 2), 0f);
        to = new Vector3(grid.GetGridCellCenter(2, BenchScale.Smoke ? 45 : 78), 0f);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Baseline = true)]
    public int Query() => AStar.FindPath(from, to, path) ? path.Count : 0;

    [Benchmark]
    public int QueryNewList() => AStar.FindPath(from, to)?.Count ?? 0;
}
