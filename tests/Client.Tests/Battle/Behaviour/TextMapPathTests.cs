/*
 * Pits the two path finders, BinaryHeapsAStar and AStarPath, against known routes and against each
 * other. A map text gives the cell counts along x and z first and one digit per cell last; in
 * these tests 0 is free, 1 blocked and 2 grass. Where a test builds both finders they get the same
 * text, so a difference in results comes from the finder. Their results differ in form: the heap
 * finder's path includes the start cell and is null when there is no way, while the list finder's
 * leaves the start out and is empty.
 */
using System.Numerics;
using AStarSpace;
using Client.Battle.Behaviour;
using Client.Tests.Foundation;

namespace Client.Tests.Battle.Behaviour;

public sealed class TextMapPathTests
{
    // The three sample maps of the content build (symmetric, so both finders read the same cells). Cost is the
    // heap finder's 10 a straight and 14 a diagonal step; the list finder's path, priced alike, costs the same.
    [Theory]
    [InlineData("Open", 7, 7, 8, 98)]
    [InlineData("Maze", 6, 3, 7, 72)]
    [InlineData("Closed", 2, 2, -1, -1)]
    public void SampleMapsGiveTheirPathsLengthsAndCosts(string name, int gx, int gz, int heapNodes, int heapCost)
    {
        var text = File.ReadAllText(MapFile(name));
        var heap = new BinaryHeapsAStar(text);
        var list = new AStarPath(text);
        var from = Cell(0, 0);
        var to = Cell(gx, gz);
        var path = heap.GetPathList(from, to);
        var steps = list.GetPathList(from, to)!;
        // A negative node count marks a goal that cannot be reached.
        if (heapNodes < 0)
        {
            Assert.Null(path);
            Assert.Empty(steps);
            Assert.Equal(0, list.PathCost);
            return;
        }

        // The last node's g is the price of the whole path. Open takes 7 diagonal steps, 7 * 14 =
        // 98, over 8 nodes; Maze takes 3 diagonal and 3 straight steps, 42 + 30 = 72, over 7
        // nodes.
        Assert.Equal((heapNodes, heapCost), (path!.Count, path[^1].g));
        Assert.Equal((0, 0, gx, gz), (path[0].x, path[0].y, path[^1].x, path[^1].y));
        Assert.Equal((gx, gz), (steps[^1].X, steps[^1].Y));
        Assert.Equal(heapCost, list.PathCost);
        Assert.Equal(path.Count - 1, steps.Count);
        // H on the last step equals the number of steps taken, so it is no distance left to the
        // goal.
        Assert.Equal(steps.Count, steps[^1].H);
    }

    // The list finder steps diagonally past a blocked corner where the heap finder goes round it, so on a map whose
    // way must round a wall the two prices differ.
    [Fact]
    public void RoundingAWallCornerCostsOnlyTheHeapFinderMore()
    {
        // Only the middle cell (1,1) is blocked. The heap finder goes (0,1), (0,2), (1,2) for 10 +
        // 10 = 20, the list finder takes one diagonal step for 14.
        const string text = "m:3#3#1#1#000010000";
        var heap = new BinaryHeapsAStar(text);
        var list = new AStarPath(text);
        Assert.Equal(20, heap.GetPathList(Cell(0, 1), Cell(1, 2))![^1].g);
        // The search has to run before PathCost is read, since it is the search that sets it.
        list.GetPathList(Cell(0, 1), Cell(1, 2));
        Assert.Equal(14, list.PathCost);
    }

    [Fact]
    public void TheFindersReadTheCellStringInTheirOwnOrders()
    {
        // The last index runs fastest in both arrays, so the second digit lands at [0, 1]. The
        // text is not symmetric, so swapped indices would read 0 here.
        const string text = "m:2#2#1#1#0100";
        Assert.Equal(1, new AStarPath(text).map.initData[0, 1]);
        Assert.Equal(1, new BinaryHeapsAStar(text).mapArr[0][1]);
    }

    [Fact]
    public void StartOnTheGoalAndCornerCutting()
    {
        // Two blocked cells beside the diagonal from (0,0) to (1,1).
        const string text = "m:2#2#1#1#0110";
        var list = new AStarPath(text);
        var heap = new BinaryHeapsAStar(text);
        // With the start on the goal the list finder has no step to give, while the heap finder
        // returns the start node alone.
        Assert.Empty(list.GetPathList(Cell(0, 0), Cell(0, 0))!);
        Assert.Single(heap.GetPathList(Cell(0, 0), Cell(0, 0))!);
        Assert.Single(list.GetPathList(Cell(0, 0), Cell(1, 1))!);
        // Both straight neighbours of (0,0) are blocked and the heap finder will not pass between
        // them, so it has no way out.
        Assert.Null(heap.GetPathList(Cell(0, 0), Cell(1, 1)));
    }

    [Fact]
    public void ADeadEndGoalInACorridorIsReached()
    {
        // The goal has a single neighbour. The 5 nodes are the 4 steps plus the start.
        var heap = new BinaryHeapsAStar("m:5#1#1#1#00000");
        Assert.Equal(5, heap.GetPathList(Cell(0, 0), Cell(4, 0))!.Count);
    }

    [Fact]
    public void OccupancyMovesButStaticBlocksStay()
    {
        const string text = "m:3#1#1#1#001";
        var list = new AStarPath(text);
        var heap = new BinaryHeapsAStar(text);
        list.AddData(Cell(0, 0));
        // The heap finder gets its occupant by a move out of (2,0), the list finder by AddData;
        // from here on both hold one at (0,0).
        heap.UpdateMapData(Cell(2, 0), Cell(0, 0));
        list.UpdateMapData(Cell(0, 0), Cell(1, 0));
        heap.UpdateMapData(Cell(0, 0), Cell(1, 0));
        Assert.Equal((true, false), (list.CanMove(Cell(0, 0)), list.CanMove(Cell(1, 0))));
        Assert.Equal((true, false), (heap.CanMove(Cell(0, 0)), heap.CanMove(Cell(1, 0))));
        // The digit 1 in the text blocks (2,0) for good, so removing an occupant there must not
        // open it.
        list.RemoveData(Cell(2, 0));
        heap.RemoveData(Cell(2, 0));
        Assert.False(list.CanMove(Cell(2, 0)) || heap.CanMove(Cell(2, 0)));
    }

    [Fact]
    public void GrassAreasGetLabelsFrom21InOneScan()
    {
        // Along y for x 0: grass at (0,0) and (0,1); at x 1 grass beside the first; a lone cell at (3,3).
        var cells = new char[16];
        Array.Fill(cells, '0');
        cells[(0 * 4) + 0] = '2';
        cells[(0 * 4) + 1] = '2';
        cells[(1 * 4) + 0] = '2';
        cells[(3 * 4) + 3] = '2';
        var list = new AStarPath("m:4#4#1#1#" + new string(cells));
        // The first three cells touch by their sides and share label 21; the lone cell starts the
        // next one, 22. A cell off the map reads 0.
        Assert.Equal([21, 21, 21, 22], new[] { list.CaoValue(Cell(0, 0)), list.CaoValue(Cell(0, 1)), list.CaoValue(Cell(1, 0)), list.CaoValue(Cell(3, 3)) });
        Assert.Equal(0, list.CaoValue(Cell(9, 9)));
    }

    // The far edge maps to the last cell; -1 and beyond the edge are outside and give no path.
    [Theory]
    [InlineData(4f, 0.5f, true)]
    [InlineData(3.99f, 0.5f, true)]
    [InlineData(4.01f, 0.5f, false)]
    [InlineData(-1f, 0.5f, false)]
    [InlineData(0.5f, 1f, true)]
    public void EdgeCellsAndTheFarEdge(float x, float z, bool inside)
    {
        const string text = "m:4#1#1#1#0000";
        var heap = new BinaryHeapsAStar(text);
        var list = new AStarPath(text);
        var at = new Vector3(x, 0f, z);
        Assert.Equal(inside, heap.CheckOpenPoint(at));
        Assert.Equal(inside, list.CheckOpenPoint(at));
        Assert.Equal(inside, heap.GetPathList(Cell(0, 0), at) is not null);
        Assert.Equal(inside, heap.GetPathList(at, Cell(0, 0)) is not null);
    }

    /// <summary>
    /// The rows fail in different ways: no fields, 4 digits for 9 cells, a width that is not a
    /// number, and a zero in the third field.
    /// </summary>
    [Theory]
    [InlineData("no fields at all")]
    [InlineData("m:3#3#1#1#0000")]
    [InlineData("m:x#3#1#1#000000000")]
    [InlineData("m:3#3#0#1#000000000")]
    public void BadMapTextsLogOnceAndFindNothing(string text)
    {
        using var log = new LogCapture();
        var heap = new BinaryHeapsAStar(text);
        var list = new AStarPath(text);
        // One line comes from each constructor, which logs instead of throwing.
        Assert.Equal(2, log.Errors.Count);
        Assert.Null(heap.GetPathList(Cell(0, 0), Cell(1, 1)));
        // A bad map makes the list finder return null, not the empty list it gives for an
        // unreachable goal.
        Assert.Null(list.GetPathList(Cell(0, 0), Cell(1, 1)));
        Assert.False(heap.CanMove(Cell(0, 0)) || list.CanMove(0, 0));
    }

    [Fact]
    public void TheHeapPopsInOrderOfF()
    {
        var heap = new List<AStarNode>();
        // The 2 is added twice to show that nodes with equal f are both kept.
        foreach (var f in new[] { 5, 3, 8, 1, 9, 2, 2 })
        {
            BinaryHeaps.addNewNode(heap, new AStarNode(0, 0, 0) { f = f });
        }

        var order = new List<int>();
        while (heap.Count > 0)
        {
            order.Add(BinaryHeaps.removeFirstNode(heap).f);
        }

        Assert.Equal([1, 2, 2, 3, 5, 8, 9], order);
    }

    /// <summary>
    /// Points at the middle of a cell of size 1, so no test sits on a cell border by accident.
    /// </summary>
    private static Vector3 Cell(int x, int z) => new(x + 0.5f, 0f, z + 0.5f);

    /// <summary>
    /// Climbs from the test binaries' folder to the first parent that holds the map, so the tests
    /// do not depend on the working directory.
    /// </summary>
    private static string MapFile(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "content", "BuiltIn", "HotUpdate", "PathMaps", name + ".txt");
            if (File.Exists(path))
            {
                return path;
            }
        }

        throw new FileNotFoundException("no sample map " + name);
    }
}
