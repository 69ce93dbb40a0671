using System.Numerics;
using Client.Battle.Behaviour;
using Client.Tests.Foundation;
using Engine.Core;
using Engine.Headless;

namespace Client.Tests.Battle.Behaviour;

public sealed class SceneGridPathTests
{
    [Fact]
    public void TheGridLiesOnTheBattleGridsExtentAndMapsTheFarEdgeToTheLastCell()
    {
        using var host = HeadlessHost.Start();
        var grid = Grid();
        Assert.Equal((21, 81, 1.7f), (grid.numOfRows, grid.numOfColumns, grid.gridCellSize));
        Assert.Equal(new Vector2(0.85f, 0.85f), grid.GetGridCellCenter(0, 0));
        Assert.Equal(81 * 21 - 1, grid.GetGridIndex(new Vector3(81 * 1.7f, 21 * 1.7f, 0f)));
        using var log = new LogCapture();
        Assert.Equal(-1, grid.GetGridIndex(new Vector3(-0.1f, 1f, 0f)));
        Assert.Equal(["!IsInBounds"], log.Errors);
        Assert.Null(AStar.FindPath(new Vector3(-1f, 0f, 0f), new Vector3(3f, 3f, 0f)));
    }

    [Fact]
    public void APathGoesDiagonallyInTheOpenAndOnlyStraightBesideObstacles()
    {
        using var host = HeadlessHost.Start();
        var grid = Grid();
        var open = AStar.FindPath(Centre(grid, 0, 0), Centre(grid, 3, 3))!;
        Assert.Equal(4, open.Count);

        grid.AddObstable(1, 1);
        var around = AStar.FindPath(Centre(grid, 0, 0), Centre(grid, 2, 2))!;
        for (var i = 1; i < around.Count; i++)
        {
            var step = Math.Abs(around[i].row - around[i - 1].row) + Math.Abs(around[i].col - around[i - 1].col);
            Assert.Equal(1, step);
            Assert.False(around[i].bObstacle);
        }

        Assert.Equal(5, around.Count);
    }

    [Fact]
    public void SameCellGivesOneNodeAndAnObstacleGoalGivesNone()
    {
        using var host = HeadlessHost.Start();
        var grid = Grid();
        Assert.Single(AStar.FindPath(Centre(grid, 5, 5), Centre(grid, 5, 5) + new Vector3(0.1f, 0f, 0f))!);
        grid.AddObstable(6, 6);
        Assert.Null(AStar.FindPath(Centre(grid, 5, 5), Centre(grid, 6, 6)));
        grid.RemoveObstable(9, 9);
        grid.RemoveObstable(6, 6);
        Assert.NotNull(AStar.FindPath(Centre(grid, 5, 5), Centre(grid, 6, 6)));
    }

    private static GridManager Grid() => new SceneObject("grid").AddComponent<GridManager>();

    private static Vector3 Centre(GridManager grid, int row, int col) => new(grid.GetGridCellCenter(row, col), 0f);
}
