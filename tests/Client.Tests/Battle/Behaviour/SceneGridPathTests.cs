/*
 * Checks the scene grid, the A* search on it and the queue that orders the search. GridManager
 * turns world points into nodes and holds the obstacles; AStar.FindPath takes two world points and
 * finds the grid in the scene, so the grid component has to be created before searching. The nodes
 * are kept between searches, and several tests guard that costs, parents and obstacles from an
 * earlier query do not distort a later one.
 */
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
        // The far corner divides to row 21 and column 81, both one too many; it is taken into the
        // last cell, 81 * 21 - 1 = 1700.
        Assert.Equal(81 * 21 - 1, grid.GetGridIndex(new Vector3(81 * 1.7f, 21 * 1.7f, 0f)));
        using var log = new LogCapture();
        // Beyond the edge there is no clamping: the index is -1 with an error logged, and a search
        // starting outside returns null.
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
        // Four nodes, start included, are three diagonal steps.
        Assert.Equal(4, open.Count);

        grid.AddObstable(1, 1);
        var around = AStar.FindPath(Centre(grid, 0, 0), Centre(grid, 2, 2))!;
        for (var i = 1; i < around.Count; i++)
        {
            // Row and column differences add up to 1 for a straight step and 2 for a diagonal one.
            // With (1, 1) blocked, the way to (2, 2) takes 2 + 2 straight steps, hence five nodes.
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
        // A shift of 0.1 from the centre stays in the cell, whose half width is 0.85, so start and
        // goal are the same node.
        Assert.Single(AStar.FindPath(Centre(grid, 5, 5), Centre(grid, 5, 5) + new Vector3(0.1f, 0f, 0f))!);
        grid.AddObstable(6, 6);
        Assert.Null(AStar.FindPath(Centre(grid, 5, 5), Centre(grid, 6, 6)));
        // Removing an obstacle that was never added has no effect; removing the real one opens the
        // goal again.
        grid.RemoveObstable(9, 9);
        grid.RemoveObstable(6, 6);
        Assert.NotNull(AStar.FindPath(Centre(grid, 5, 5), Centre(grid, 6, 6)));
    }

    [Fact]
    public void RepeatedQueriesOnTheKeptGridAnswerAsARebuiltOneWould()
    {
        using var host = HeadlessHost.Start();
        var grid = Grid();
        // Blocks column 40 in rows 0 to 14, so paths across must go down to row 15 or further.
        for (var row = 0; row < 15; row++)
        {
            grid.AddObstable(row, 40);
        }

        var cells = grid.nodes;
        var first = Cells(AStar.FindPath(Centre(grid, 2, 2), Centre(grid, 2, 78))!);
        var reused = new List<Node>();
        for (var i = 0; i < 3; i++)
        {
            // The same list is passed in each time and has to be emptied before it is filled, or
            // the second result would hold both paths.
            Assert.True(AStar.FindPath(Centre(grid, 2, 2), Centre(grid, 2, 78), reused));
            Assert.Equal(first, Cells(reused));
        }

        // A short query after a long one: only its own cells carry costs and parents, as on a fresh grid.
        Assert.Equal(2, AStar.FindPath(Centre(grid, 0, 0), Centre(grid, 0, 1))!.Count);
        // Counts nodes still marked by a search. The long queries marked many; at most 8 may
        // remain, so the short one must have cleared what they left.
        var carried = grid.nodes.SelectMany(r => r).Count(n => n.parent is not null || n.nodeTotalCost != 0f);
        Assert.InRange(carried, 1, 8);
        Assert.Same(cells, grid.nodes);

        // Obstacles listed or moved directly on the field are applied by the next search.
        grid.obstacleNodeList.Add(new Node(16, 40, grid.GetGridCellCenter(16, 40)));
        grid.obstacleNodeList[^1].row = 15;
        var blocked = AStar.FindPath(Centre(grid, 2, 2), Centre(grid, 2, 78))!;
        Assert.True(grid.nodes[15][40].bObstacle);
        Assert.DoesNotContain(blocked, n => n.row == 15 && n.col == 40);
        // A failed search also empties the list, so a caller cannot take the previous path for a
        // new one.
        Assert.False(AStar.FindPath(Centre(grid, 2, 2), new Vector3(-1f, 0f, 0f), reused));
        Assert.Empty(reused);
    }

    [Fact]
    public void TheQueueFindsEqualNodesAndGivesTheCheapestFirst()
    {
        using var host = HeadlessHost.Start();
        var grid = Grid();
        var queue = new PriorityQueue();
        var costs = new[] { 5f, 3f, 8f, 1f, 9f, 2f };
        for (var i = 0; i < costs.Length; i++)
        {
            grid.nodes[0][i].estimatedCost = costs[i];
            queue.Push(grid.nodes[0][i]);
        }

        // Finds a node by equality: this instance was never pushed, but it stands for the same
        // cell as one that was.
        Assert.True(queue.Contains(new Node(0, 2, grid.GetGridCellCenter(0, 2))));
        Assert.False(queue.Contains(grid.nodes[1][0]));

        // A node in two queues stays a member of both.
        var other = new PriorityQueue();
        other.Push(grid.nodes[0][1]);
        Assert.True(queue.Contains(grid.nodes[0][1]) && other.Contains(grid.nodes[0][1]));

        // Changing a cost does not reorder the queue by itself, so Sort has to follow. The node
        // with 9 now leads with 0.5, and the one with cost 1 is removed, which leaves 0.5, 2, 3, 5
        // and 8.
        grid.nodes[0][4].estimatedCost = 0.5f;
        queue.Sort();
        queue.Remove(new Node(0, 3, grid.GetGridCellCenter(0, 3)));
        var order = new List<float>();
        // First only looks at the cheapest node and gives null when the queue is empty, so the
        // loop ends only because each node is removed.
        while (queue.First() is { } n)
        {
            order.Add(n.estimatedCost);
            queue.Remove(n);
        }

        Assert.Equal([0.5f, 2f, 3f, 5f, 8f], order);
        Assert.True(other.Contains(grid.nodes[0][1]));
    }

    private static List<(int, int)> Cells(List<Node> path) => path.ConvertAll(n => (n.row, n.col));

    private static GridManager Grid() => new SceneObject("grid").AddComponent<GridManager>();

    private static Vector3 Centre(GridManager grid, int row, int col) => new(grid.GetGridCellCenter(row, col), 0f);
}
