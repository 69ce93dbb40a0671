using System.Numerics;
using BenchmarkDotNet.Attributes;
using Client.Battle.Behaviour;
using Engine.Core;
using Engine.Headless;

namespace Client.Bench;

/// <summary>
/// One scene-grid path query on the battle grid's extent (81 x 21 cells) from the left end to the right end around
/// a wall (goal: under 1 ms a query). Each position-based query rebuilds the grid, as the finder defines.
/// </summary>
[MemoryDiagnoser]
public class SceneGridPathBenchmark
{
    private HeadlessHost? host;
    private Vector3 from;
    private Vector3 to;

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

    [Benchmark]
    public int Query() => AStar.FindPath(from, to)?.Count ?? 0;
}
