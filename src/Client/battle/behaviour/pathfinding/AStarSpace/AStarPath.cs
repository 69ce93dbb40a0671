using System.Numerics;
using Client.Battle.Behaviour;

namespace AStarSpace;

/// <summary>
/// List-based path finding on a text map (cell (x, y) is character x × yNum + y; "1" blocks, "2" is grass): every
/// step, straight or diagonal, counts 1 and diagonals pass between blocked cells. The constructor labels connected
/// grass cells (from 21) in one scan. A live layer carries occupancy on top of the static map. Main thread only.
/// </summary>
public sealed class AStarPath
{
    private static readonly (int Dx, int Dy)[] Steps = [(0, -1), (-1, 0), (0, 1), (1, 0), (-1, -1), (-1, 1), (1, 1), (1, -1)];
    private static readonly (int Dx, int Dy)[] GrassAround = [(-1, -1), (-1, 0), (-1, 1), (0, -1), (0, 1), (1, -1), (1, 0), (1, 1)];

    private readonly TextMap text;

    public Map map;
    public Node? startNode;
    public Node? endNode;
    public Node? lastNode;
    public List<Node> openList = [];
    public List<Node> closeList = [];
    public List<Node> moveList = [];
    public int xNum;
    public int yNum;
    public int cellWid;
    public int cellHeight;
    public int width;
    public int height;
    public double cellDistance;

    public AStarPath(string? mapText)
    {
        text = TextMap.Parse(mapText);
        xNum = text.Columns;
        yNum = text.Rows;
        cellWid = text.CellWid;
        cellHeight = text.CellHeight;
        width = xNum * cellWid;
        height = yNum * cellHeight;
        cellDistance = Math.Sqrt((cellWid * cellWid) + (cellHeight * cellHeight));
        map = new Map(xNum, yNum);
        var label = 21;
        for (var x = 0; x < xNum; x++)
        {
            for (var y = 0; y < yNum; y++)
            {
                var c = text.Cells[(x * yNum) + y];
                if (c == '1')
                {
                    map.initData[x, y] = 1;
                    map.MapData[x, y] = 1;
                }
                else if (c == '2')
                {
                    map.caoData[x, y] = NeighbourLabel(x, y) is var found and > 0 ? found : label++;
                }
            }
        }
    }

    public List<Node> MoveList => moveList;

    public List<Node> CloseList => closeList;

    /// <summary>
    /// The cost of <see cref="moveList"/> from the start in the heap finder's unit, 10 a straight step and 14 a
    /// diagonal one, so both finders' paths compare (the search itself counts every step 1); 0 when empty.
    /// </summary>
    public int PathCost
    {
        get
        {
            var cost = 0;
            var from = startNode;
            foreach (var step in moveList)
            {
                if (from is not null)
                {
                    cost += from.X != step.X && from.Y != step.Y ? 14 : 10;
                }

                from = step;
            }

            return cost;
        }
    }

    /// <summary>The steps from the start to the target cell (start left out); none when the target is not open; empty without a path or when the start is outside.</summary>
    public List<Node>? GetPathList(Vector3 nowPos, Vector3 targetPos)
    {
        if (!CheckOpenPoint(targetPos))
        {
            return null;
        }

        text.TryCell(targetPos, out var ex, out var ey);
        if (!text.TryCell(nowPos, out var sx, out var sy))
        {
            moveList = [];
            return moveList;
        }

        Find(new Node(sx, sy), new Node(ex, ey));
        return moveList;
    }

    /// <summary>Runs the search and fills <see cref="moveList"/> (empty when the goal is not reached).</summary>
    public void Find(Node start, Node end)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(end);
        startNode = start;
        endNode = end;
        lastNode = null;
        openList = [];
        closeList = [];
        moveList = [];
        start.H = 0;
        start.G = Distance(start.X, start.Y, end);
        start.F = start.G;
        start.Paraent = null;
        openList.Add(start);
        while (openList.Count > 0)
        {
            var current = openList[0];
            foreach (var n in openList)
            {
                if (n.F < current.F)
                {
                    current = n;
                }
            }

            if (current.X == end.X && current.Y == end.Y)
            {
                lastNode = current;
                break;
            }

            foreach (var (dx, dy) in Steps)
            {
                var next = new Node(current.X + dx, current.Y + dy) { H = current.H + 1 };
                next.G = Distance(next.X, next.Y, end);
                next.F = next.G + next.H;
                if (!IsCanGoto(next))
                {
                    continue;
                }

                var seen = false;
                for (var i = 0; i < openList.Count; i++)
                {
                    if (openList[i].X == next.X && openList[i].Y == next.Y)
                    {
                        seen = true;
                        if (openList[i].F > next.F)
                        {
                            openList[i] = next;
                        }
                    }
                }

                for (var i = closeList.Count - 1; i >= 0; i--)
                {
                    if (closeList[i].X == next.X && closeList[i].Y == next.Y)
                    {
                        seen = true;
                        if (closeList[i].F > next.F)
                        {
                            closeList.RemoveAt(i);
                            openList.Add(next);
                        }
                    }
                }

                next.Paraent = current;
                if (!seen)
                {
                    openList.Add(next);
                }
            }

            openList.Remove(current);
            closeList.Add(current);
        }

        for (var n = lastNode; n?.Paraent is not null; n = n.Paraent)
        {
            moveList.Insert(0, n);
        }
    }

    public bool CheckOpenPoint(Vector3 targetPos) => text.TryCell(targetPos, out var x, out var y) && map.MapData[x, y] != 1;

    public bool CanMove(Vector3 pos) => text.TryCell(pos, out var x, out var y) && map.MapData[x, y] == 0;

    /// <summary>The same test on whole world coordinates divided as integers.</summary>
    public bool CanMove(int x, int z)
    {
        int cx = x / cellWid, cy = z / cellHeight;
        return x >= 0 && z >= 0 && cx < xNum && cy < yNum && map.MapData[cx, cy] == 0;
    }

    /// <summary>True when the static map leaves the cell free (false outside the map).</summary>
    public bool CanInitMove(Vector3 pos) => text.TryCell(pos, out var x, out var y) && map.initData[x, y] == 0;

    public bool CanGo(Node node) => IsCanGoto(node);

    public bool IsCanGoto(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        return node.X >= 0 && node.X < map.Width && node.Y >= 0 && node.Y < map.Height && map.MapData[node.X, node.Y] != 1;
    }

    /// <summary>The grass label of the cell; 0 outside the map or off the grass.</summary>
    public int CaoValue(Vector3 pos) => text.TryCell(pos, out var x, out var y) ? map.caoData[x, y] : 0;

    public void AddData(Vector3 pos)
    {
        if (text.TryCell(pos, out var x, out var y))
        {
            map.MapData[x, y] = 1;
        }
    }

    /// <summary>Frees the live cell unless the static map blocks it.</summary>
    public void RemoveData(Vector3 pos)
    {
        if (text.TryCell(pos, out var x, out var y) && map.initData[x, y] != 1)
        {
            map.MapData[x, y] = 0;
        }
    }

    public void UpdateMapData(Vector3 nowPos, Vector3 targetPos)
    {
        RemoveData(nowPos);
        AddData(targetPos);
    }

    public bool IsSamePoint(Vector3 nowPos, Vector3 targetPos) =>
        text.TryCell(nowPos, out var ax, out var ay) == text.TryCell(targetPos, out var bx, out var by) && ax == bx && ay == by;

    private static double Distance(int x, int y, Node goal) => Math.Sqrt(((goal.X - x) * (goal.X - x)) + ((goal.Y - y) * (goal.Y - y)));

    private int NeighbourLabel(int x, int y)
    {
        foreach (var (dx, dy) in GrassAround)
        {
            int nx = x + dx, ny = y + dy;
            if (nx >= 0 && nx < xNum && ny >= 0 && ny < yNum && map.caoData[nx, ny] > 0)
            {
                return map.caoData[nx, ny];
            }
        }

        return 0;
    }
}
