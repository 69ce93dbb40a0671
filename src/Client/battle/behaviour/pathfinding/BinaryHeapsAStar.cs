using System.Numerics;

namespace Client.Battle.Behaviour;

/// <summary>
/// Path finding on a text map over a binary heap: straight steps cost 10, diagonal ones 14 and never cut a blocked
/// corner, the estimate is the Manhattan distance × 10. A live grid of nodes carries occupancy on top of the static
/// one (cell (x, y) is character y × col + x; every character but "0" is blocked). Main thread only.
/// </summary>
public sealed class BinaryHeapsAStar
{
    private readonly TextMap text;

    public int row;
    public int col;
    public int[][] mapArr;
    public AStarNode[][] astarMapArr;
    public AStarNode[][] initAstarMapArr;
    public AStarNode? startNode;
    public AStarNode? endNode;
    public AStarNode? nowNode;
    public List<AStarNode> openList = [];
    public List<AStarNode> closeList = [];
    public int cellWid;
    public int cellHeight;
    public double cellDistance;
    public int spend_time;
    public int way_length;

    public BinaryHeapsAStar(string? mapText)
    {
        text = TextMap.Parse(mapText);
        col = text.Columns;
        row = text.Rows;
        cellWid = text.CellWid;
        cellHeight = text.CellHeight;
        cellDistance = Math.Sqrt((cellWid * cellWid) + (cellHeight * cellHeight));
        mapArr = new int[row][];
        astarMapArr = new AStarNode[row][];
        initAstarMapArr = new AStarNode[row][];
        for (var y = 0; y < row; y++)
        {
            mapArr[y] = new int[col];
            astarMapArr[y] = new AStarNode[col];
            initAstarMapArr[y] = new AStarNode[col];
            for (var x = 0; x < col; x++)
            {
                var blocked = text.Cells[(y * col) + x] != '0' ? 1 : 0;
                mapArr[y][x] = blocked;
                astarMapArr[y][x] = new AStarNode(x, y, blocked);
                initAstarMapArr[y][x] = new AStarNode(x, y, blocked);
            }
        }
    }

    /// <summary>The nodes from the start cell to the target cell, both included; none when the target is not open, a cell is outside, or there is no path.</summary>
    public List<AStarNode>? GetPathList(Vector3 nowPos, Vector3 targetPos)
    {
        if (!CheckOpenPoint(targetPos) || !text.TryCell(nowPos, out var sx, out var sy))
        {
            return null;
        }

        text.TryCell(targetPos, out var ex, out var ey);
        return wayfinding(sy, sx, ey, ex);
    }

    /// <summary>The search between two cells; none when either is outside or blocked, or no path joins them.</summary>
    public List<AStarNode>? wayfinding(int startY, int startX, int endY, int endX)
    {
        reset();
        if (!Inside(startX, startY) || !Inside(endX, endY))
        {
            return null;
        }

        startNode = astarMapArr[startY][startX];
        endNode = astarMapArr[endY][endX];
        if (startNode.type == 1 || endNode.type == 1)
        {
            return null;
        }

        startNode.inList = 1;
        BinaryHeaps.addNewNode(openList, startNode);
        while (endNode.inList != 2 && openList.Count > 0)
        {
            nowNode = BinaryHeaps.removeFirstNode(openList);
            nowNode.inList = 2;
            closeList.Add(nowNode);
            Expand(nowNode);
        }

        if (endNode.inList != 2)
        {
            return null;
        }

        var path = new List<AStarNode>();
        for (var n = endNode; n is not null; n = n.parentNode)
        {
            path.Add(n);
        }

        path.Reverse();
        return path;
    }

    /// <summary>True when the target cell is inside the map and not blocked in the live grid.</summary>
    public bool CheckOpenPoint(Vector3 targetPos) => text.TryCell(targetPos, out var x, out var y) && astarMapArr[y][x].type != 1;

    public bool CanMove(Vector3 pos) => text.TryCell(pos, out var x, out var y) && astarMapArr[y][x].type == 0;

    /// <summary>True when the live node of the cell is walkable (false outside the map).</summary>
    public bool CanInitMove(Vector3 pos) => CanMove(pos);

    public bool CanGo(AStarNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        return Inside(node.x, node.y) && astarMapArr[node.y][node.x].type == 0;
    }

    /// <summary>Frees the live cell unless the static map blocks it.</summary>
    public void RemoveData(Vector3 pos)
    {
        if (text.TryCell(pos, out var x, out var y) && initAstarMapArr[y][x].type != 1)
        {
            astarMapArr[y][x].type = 0;
        }
    }

    /// <summary>Frees the old cell (unless statically blocked) and blocks the new one.</summary>
    public void UpdateMapData(Vector3 nowPos, Vector3 targetPos)
    {
        RemoveData(nowPos);
        if (text.TryCell(targetPos, out var x, out var y))
        {
            astarMapArr[y][x].type = 1;
        }
    }

    public bool IsSamePoint(Vector3 nowPos, Vector3 targetPos) =>
        text.TryCell(nowPos, out var ax, out var ay) == text.TryCell(targetPos, out var bx, out var by) && ax == bx && ay == by;

    public void reset()
    {
        openList = [];
        closeList = [];
        foreach (var line in astarMapArr)
        {
            foreach (var n in line)
            {
                n.inList = 0;
                n.parentNode = null;
                n.g = n.h = n.f = 0;
            }
        }
    }

    public void Cleanup()
    {
        startNode = endNode = nowNode = null;
        astarMapArr = [];
        mapArr = [];
        openList = [];
        closeList = [];
        spend_time = way_length = 0;
    }

    private bool Inside(int x, int y) => x >= 0 && x < col && y >= 0 && y < row && y < astarMapArr.Length;

    private bool Walkable(int x, int y) => Inside(x, y) && astarMapArr[y][x].type == 0;

    private void Expand(AStarNode centre)
    {
        int x = centre.x, y = centre.y;
        bool up = Walkable(x, y - 1), down = Walkable(x, y + 1), left = Walkable(x - 1, y), right = Walkable(x + 1, y);
        Offer(centre, up, x, y - 1, 10);
        Offer(centre, down, x, y + 1, 10);
        Offer(centre, left, x - 1, y, 10);
        Offer(centre, right, x + 1, y, 10);
        Offer(centre, up && left && Walkable(x - 1, y - 1), x - 1, y - 1, 14);
        Offer(centre, up && right && Walkable(x + 1, y - 1), x + 1, y - 1, 14);
        Offer(centre, down && left && Walkable(x - 1, y + 1), x - 1, y + 1, 14);
        Offer(centre, down && right && Walkable(x + 1, y + 1), x + 1, y + 1, 14);
    }

    private void Offer(AStarNode centre, bool walkable, int x, int y, int step)
    {
        if (!walkable)
        {
            return;
        }

        var node = astarMapArr[y][x];
        if (node.inList == 2)
        {
            return;
        }

        var g = centre.g + step;
        if (node.inList == 0)
        {
            node.inList = 1;
            node.parentNode = centre;
            node.g = g;
            node.h = (Math.Abs(x - endNode!.x) + Math.Abs(y - endNode.y)) * 10;
            node.f = node.g + node.h;
            BinaryHeaps.addNewNode(openList, node);
        }
        else if (g < node.g)
        {
            // Cheaper: new costs and parent, its place in the heap is left as it is.
            node.g = g;
            node.f = node.g + node.h;
            node.parentNode = centre;
        }
    }
}
