using System.Numerics;
using Client.Battle.Model;
using Engine.Core;

namespace Client.Battle.Behaviour;

/// <summary>
/// A square grid over the battlefield's plane (the battle grid's rows, columns, cell width and origin, not
/// slanted) with obstacle cells, for the scene-grid path finder; the last one that woke is <see cref="Current"/>.
/// Positions outside the grid, or exactly on its far edge, map to no cell past the last one. Main thread only.
/// </summary>
public sealed class GridManager : Component
{
    private static readonly (int Dr, int Dc)[] Straight = [(-1, 0), (1, 0), (0, 1), (0, -1)];
    private static readonly (int Dr, int Dc)[] Diagonal = [(-1, -1), (-1, 1), (1, -1), (1, 1)];

    public bool showGrid = true;
    public bool showObstacleBlocks = true;
    public int numOfRows = GlobalFightConfig.MapConfig.CELL_ROW_NUM;
    public int numOfColumns = GlobalFightConfig.MapConfig.CELL_COLUMN_NUM;
    public float gridCellSize = GlobalFightConfig.MapConfig.CELLSIZE_WIDTH;
    public Vector2 origin = GlobalFightConfig.MapConfig.ORIGIN;
    public List<Node> obstacleNodeList = [];

    public static GridManager? Current { get; private set; }

    /// <summary>The cells, [row][column].</summary>
    public Node[][] nodes { get; private set; } = [];

    /// <summary>A fresh grid, one node per cell at its centre, with the listed obstacles marked.</summary>
    public void CalculateObstacles()
    {
        var grid = new Node[Math.Max(0, numOfRows)][];
        for (var r = 0; r < grid.Length; r++)
        {
            grid[r] = new Node[Math.Max(0, numOfColumns)];
            for (var c = 0; c < grid[r].Length; c++)
            {
                grid[r][c] = new Node(r, c, GetGridCellCenter(r, c));
            }
        }

        nodes = grid;
        foreach (var o in obstacleNodeList)
        {
            if (IsRight_Row_Col(o.row, o.col))
            {
                nodes[o.row][o.col].bObstacle = true;
            }
        }
    }

    public void AddObstable(int row, int col)
    {
        obstacleNodeList.Add(new Node(row, col, GetGridCellCenter(row, col)) { bObstacle = true });
        CalculateObstacles();
    }

    public void RemoveObstable(int row, int col)
    {
        obstacleNodeList.Remove(new Node(row, col, GetGridCellCenter(row, col)));
        CalculateObstacles();
    }

    /// <summary>The lower-left corner of a cell.</summary>
    public Vector2 GetGridCellPosition(int row, int col) => origin + new Vector2(col * gridCellSize, row * gridCellSize);

    public Vector2 GetGridCellPosition(int index) => GetGridCellPosition(GetRow(index), GetColumn(index));

    public Vector2 GetGridCellCenter(int row, int col) => GetGridCellPosition(row, col) + new Vector2(gridCellSize / 2f, gridCellSize / 2f);

    public Vector2 GetGridCellCenter(int index) => GetGridCellCenter(GetRow(index), GetColumn(index));

    public bool IsInBounds(Vector3 pos) =>
        pos.X >= origin.X && pos.X <= origin.X + (numOfColumns * gridCellSize) && pos.Y >= origin.Y && pos.Y <= origin.Y + (numOfRows * gridCellSize);

    /// <summary>column + row × columns of the cell under the point (the far edge is the last cell); −1 with a log line outside.</summary>
    public int GetGridIndex(Vector3 pos)
    {
        if (!IsInBounds(pos) || gridCellSize <= 0f)
        {
            Log.Error("!IsInBounds");
            return -1;
        }

        var col = Math.Min((int)((pos.X - origin.X) / gridCellSize), numOfColumns - 1);
        var row = Math.Min((int)((pos.Y - origin.Y) / gridCellSize), numOfRows - 1);
        return col + (row * numOfColumns);
    }

    public int GetRow(int index) => index / numOfColumns;

    public int GetColumn(int index) => index % numOfColumns;

    public bool IsRight_Row_Col(int row, int col) => row >= 0 && row < numOfRows && col >= 0 && col < numOfColumns && row < nodes.Length;

    public bool HasObstacleNeighbours(int row, int col)
    {
        foreach (var (dr, dc) in Straight)
        {
            if (IsRight_Row_Col(row + dr, col + dc) && nodes[row + dr][col + dc].bObstacle)
            {
                return true;
            }
        }

        foreach (var (dr, dc) in Diagonal)
        {
            if (IsRight_Row_Col(row + dr, col + dc) && nodes[row + dr][col + dc].bObstacle)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The walkable neighbours: straight ones, then diagonal ones only when no obstacle is around.</summary>
    public void AstarGetNeighbours(Node node, List<Node> list)
    {
        ArgumentNullException.ThrowIfNull(node);
        var index = GetGridIndex(new Vector3(node.position, 0f));
        if (index < 0)
        {
            return;
        }

        int row = GetRow(index), col = GetColumn(index);
        foreach (var (dr, dc) in Straight)
        {
            AssignNeighbour(row + dr, col + dc, list);
        }

        if (!HasObstacleNeighbours(row, col))
        {
            foreach (var (dr, dc) in Diagonal)
            {
                AssignNeighbour(row + dr, col + dc, list);
            }
        }
    }

    public void AssignNeighbour(int row, int col, List<Node> list) => AssignNeighbour(row, col, list, false);

    /// <summary>Appends the cell's node when inside the grid and walkable (with <paramref name="searchObstacle"/>: only when an obstacle).</summary>
    public void AssignNeighbour(int row, int col, List<Node> list, bool searchObstacle)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (IsRight_Row_Col(row, col) && nodes[row][col].bObstacle == searchObstacle)
        {
            list.Add(nodes[row][col]);
        }
    }

    public void GetNeighboursOnPlain()
    {
    }

    public void GetNeighboursOnWall()
    {
    }

    protected override void Awake()
    {
        Current = this;
        CalculateObstacles();
    }
}
