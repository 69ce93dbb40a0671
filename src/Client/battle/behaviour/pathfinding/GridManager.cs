using System.Numerics;
using Client.Battle.Model;
using Engine.Core;

namespace Client.Battle.Behaviour;

/// <summary>
/// A square grid over the battlefield's plane (the battle grid's rows, columns, cell width and origin, not
/// slanted) with obstacle cells, for the scene-grid path finder; the last one that woke is <see cref="Current"/>.
/// Positions outside the grid, or exactly on its far edge, map to no cell past the last one. Main thread only.
/// </summary>
public sealed partial class GridManager : Component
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

    // What the grid was last built from, so a search rebuilds only when the fields or obstacles changed since.
    private readonly List<(Node Node, int Row, int Col)> appliedObstacles = [];
    private float builtSize = float.NaN;
    private Vector2 builtOrigin;

    // The cells the last search gave costs and parents; cleared before the next one.
    private readonly List<Node> touched = [];

    public static GridManager? Current { get; private set; }

    /// <summary>The cells, [row][column].</summary>
    public Node[][] nodes { get; private set; } = [];

    /// <summary>
    /// A fresh grid, one node per cell at its centre, with the listed obstacles marked. The node objects are kept
    /// while the grid's shape is the same and only their state is cleared.
    /// </summary>
    public void CalculateObstacles()
    {
        int rows = Math.Max(0, numOfRows), cols = Math.Max(0, numOfColumns);
        if (!HasShape(rows, cols))
        {
            var grid = new Node[rows][];
            for (var r = 0; r < rows; r++)
            {
                grid[r] = new Node[cols];
                for (var c = 0; c < cols; c++)
                {
                    grid[r][c] = new Node(r, c, GetGridCellCenter(r, c)) { grid = this };
                }
            }

            nodes = grid;
            builtSize = gridCellSize;
            builtOrigin = origin;
            touched.Clear();
        }
        else
        {
            foreach (var line in nodes)
            {
                foreach (var n in line)
                {
                    n.nodeTotalCost = n.estimatedCost = 0f;
                    n.parent = null;
                    n.bObstacle = false;
                }
            }

            touched.Clear();
        }

        appliedObstacles.Clear();
        foreach (var o in obstacleNodeList)
        {
            appliedObstacles.Add((o, o.row, o.col));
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

    /// <summary>True when the node is this grid's own cell object.</summary>
    internal bool IsCell(Node node) =>
        node.grid == this && node.row >= 0 && node.row < nodes.Length && node.col >= 0 && node.col < nodes[node.row].Length
        && ReferenceEquals(nodes[node.row][node.col], node);

    /// <summary>The search's open and closed sets, kept across searches.</summary>
    internal PriorityQueue OpenSet { get; } = new();

    internal PriorityQueue ClosedSet { get; } = new();

    internal List<Node> Neighbours { get; } = new(8);

    /// <summary>
    /// Makes the grid what a rebuild would give: rebuilt when its fields or obstacle list changed since it was
    /// built, else only the cells of the last search cleared.
    /// </summary>
    internal void PrepareSearch()
    {
        if (!HasShape(Math.Max(0, numOfRows), Math.Max(0, numOfColumns)) || !ObstaclesApplied())
        {
            CalculateObstacles();
            return;
        }

        ClearSearch();
    }

    /// <summary>Clears the costs and parents that the last search gave.</summary>
    internal void ClearSearch()
    {
        foreach (var n in touched)
        {
            n.nodeTotalCost = n.estimatedCost = 0f;
            n.parent = null;
        }

        touched.Clear();
    }

    internal void Touch(Node node) => touched.Add(node);

    public void GetNeighboursOnPlain()
    {
    }

    public void GetNeighboursOnWall()
    {
    }

    private bool HasShape(int rows, int cols) =>
        nodes.Length == rows && (rows == 0 || nodes[0].Length == cols) && builtSize.Equals(gridCellSize) && builtOrigin == origin;

    private bool ObstaclesApplied()
    {
        if (appliedObstacles.Count != obstacleNodeList.Count)
        {
            return false;
        }

        for (var i = 0; i < appliedObstacles.Count; i++)
        {
            var (node, row, col) = appliedObstacles[i];
            if (!ReferenceEquals(node, obstacleNodeList[i]) || node.row != row || node.col != col)
            {
                return false;
            }
        }

        return true;
    }

    protected override void Awake()
    {
        Current = this;
        CalculateObstacles();
    }
}
