using System.Collections;
using System.Numerics;
using Client.Battle.Model;
using Engine.Core;
using Engine.Rendering;

namespace Client.Battle.Behaviour;

/// <summary>
/// The battle grid: one slanted parallelogram of 21 rows by 81 columns of cells, leaning left by the lane's angle.
/// Finds the cell under a point, keeps which units hold each cell, and picks attack cells. The geometry constants
/// are read afresh on every call, so the script may change them. Main thread only.
/// </summary>
public sealed partial class mMapModel : Component
{
    public bool showGrid = true;
    public bool showObstacleBlocks = true;
    public bool isDebug;
    public mNode[][]? nodes;
    public int tmpindex;
    public int tmpRow;
    public int tmpCol;
    public Vector3 obCellSize = new(GlobalFightConfig.MapConfig.CELLSIZE_WIDTH / 2f, GlobalFightConfig.MapConfig.CELLSIZE_WIDTH / 2f, 0f);
    public Color curColor;

    /// <summary>The shared list the ranged rule fills and answers from; reused by every call.</summary>
    public static List<mNode> _nodes = [];

    // Every cell's owners chain through this one store: see ReserveHolders.
    private readonly CellOwnerStore ownerStore = new(64);

    private static float lastAngle = float.NaN;
    private static float lastCos;
    private static float lastSin;

    /// <summary>The current battle's grid; set when the component wakes.</summary>
    public static mMapModel? Current
    {
        get => BattleSession.Exists ? BattleSession.Current.Map : null;
        set => BattleSession.Current.Map = value;
    }

    private static int Rows => GlobalFightConfig.MapConfig.CELL_ROW_NUM;

    private static int Columns => GlobalFightConfig.MapConfig.CELL_COLUMN_NUM;

    public static Vector2 GetGridCell_LeftBottom_Position(int row, int col)
    {
        var angle = GlobalFightConfig.MapConfig.ANGLE;
        var w = GlobalFightConfig.MapConfig.CELLSIZE_WIDTH;
        var h = GlobalFightConfig.MapConfig.CELLSIZE_BEVEL_HEIGHT;
        return GlobalFightConfig.MapConfig.ORIGIN + new Vector2((col * w) + (row * h * Cos(angle)), row * h * Sin(angle));
    }

    public static Vector2 GetGridCell_Center_Position(int row, int col)
    {
        var angle = GlobalFightConfig.MapConfig.ANGLE;
        var w = GlobalFightConfig.MapConfig.CELLSIZE_WIDTH;
        var h = GlobalFightConfig.MapConfig.CELLSIZE_BEVEL_HEIGHT;
        return GetGridCell_LeftBottom_Position(row, col) + new Vector2((h / 2f * Cos(angle)) + (w / 2f), h / 2f * Sin(angle));
    }

    public static Vector2 GetGridCell_LeftBottomMiddle(int row, int col) =>
        GetGridCell_LeftBottom_Position(row, col) + new Vector2(GlobalFightConfig.MapConfig.CELLSIZE_WIDTH / 2f, 0f);

    public static Vector2 GetGridCell_LeftBottom_Position(int index) => GetGridCell_LeftBottom_Position(GetRow(index), GetColumn(index));

    public static Vector2 GetGridCell_Center_Position(int index) => GetGridCell_Center_Position(GetRow(index), GetColumn(index));

    /// <summary>
    /// The index of the cell containing <paramref name="pos"/>, clamped into the grid: points below or left of it
    /// fall in row 0 or column 0, points on or past the top or right border in the last row or column.
    /// </summary>
    public static int GetGridIndex(Vector2 pos)
    {
        var angle = GlobalFightConfig.MapConfig.ANGLE;
        var w = GlobalFightConfig.MapConfig.CELLSIZE_WIDTH;
        var h = GlobalFightConfig.MapConfig.CELLSIZE_BEVEL_HEIGHT;
        var d = pos - GlobalFightConfig.MapConfig.ORIGIN;
        var s = Math.Clamp(d.Y / Sin(angle), 0f, h * Rows);
        var t = Math.Clamp(d.X - (s * Cos(angle)), 0f, w * Columns);

        // NaN clamps to NaN and truncates to 0: a broken position lands in cell (0, 0), never outside.
        var column = Math.Min((int)(t / w), Columns - 1);
        return (Columns * (int)(s / h)) + Math.Max(column, 0);
    }

    public static int GetRow(int index)
    {
        var row = index / Columns;
        return row >= Rows ? Rows - 1 : row;
    }

    public static int GetColumn(int index) => index % Columns;

    public static bool IsInBounds(int row, int col) => row >= 0 && row < Rows && col >= 0 && col < Columns;

    /// <summary>The cell under a point; never null once <see cref="Init"/> has run.</summary>
    public mNode GetNode(Vector2 pos)
    {
        var grid = nodes ?? Init();
        tmpindex = GetGridIndex(pos);
        tmpRow = GetRow(tmpindex);
        tmpCol = GetColumn(tmpindex);
        return grid[tmpRow][tmpCol];
    }

    /// <summary>The grid cell at (row, column); callers check <see cref="IsInBounds"/> first.</summary>
    public mNode Node(int row, int col) => (nodes ?? Init())[row][col];

    /// <summary>Builds the 21 rows of 81 empty cells (once).</summary>
    public mNode[][] Init()
    {
        if (nodes is not null)
        {
            return nodes;
        }

        var grid = new mNode[Rows][];
        for (var r = 0; r < grid.Length; r++)
        {
            grid[r] = new mNode[Columns];
            for (var c = 0; c < Columns; c++)
            {
                grid[r][c] = new mNode(r, c, ownerStore);
            }
        }

        nodes = grid;

        // The shared answer list holds at most every cell: sized once here, it never grows in a fight.
        _nodes.EnsureCapacity(Rows * Columns);
        return grid;
    }

    /// <summary>
    /// Room for <paramref name="holders"/> units holding cells at once, on any cells: all of them may crowd onto one.
    /// </summary>
    public void ReserveHolders(int holders) => ownerStore.Reserve(holders);

    /// <summary>A unit takes the cell (<paramref name="isReset"/> false) or gives it up (true); a wrong call only logs.</summary>
    public void freshSelfArea(NormalControl self, mNode center, bool isReset)
    {
        ArgumentNullException.ThrowIfNull(self);
        ArgumentNullException.ThrowIfNull(center);
        if (!isReset)
        {
            if (!center.owners.Add(self))
            {
                Log.Error(self.Name + "this?! 2");
            }
        }
        else if (!center.owners.Remove(self))
        {
            Log.Error(self.Name + "this?!");
        }
    }

    /// <summary>Whether the attacker's body, its profile width centred on the cell, fits on free cells of that row.</summary>
    public bool canAttack_ifstand_center(NormalControl attacker, mNode center)
    {
        ArgumentNullException.ThrowIfNull(attacker);
        ArgumentNullException.ThrowIfNull(center);
        var e = attacker.solider_Meta_Info?.shapeWidthExtend ?? 0;
        for (var c = center.col - e; c <= center.col + e; c++)
        {
            if (!IsInBounds(center.row, c) || !Node(center.row, c).CanBeAttackNode(attacker))
            {
                return false;
            }
        }

        return true;
    }

    // The angle turned into radians and its sine and cosine taken in double, then rounded once: 120 degrees gives
    // exactly -0.5 and 0.8660254, where rounding the radians to single precision first would not.
    // The grid asks for the same angle on every cell lookup of every unit: the last one's pair is kept.
    internal static float Cos(float degrees)
    {
        Trig(degrees);
        return lastCos;
    }

    internal static float Sin(float degrees)
    {
        Trig(degrees);
        return lastSin;
    }

    private static void Trig(float degrees)
    {
        if (degrees == lastAngle)
        {
            return;
        }

        var radians = degrees * (double)GlobalFightConfig.MapConfig.DegToRad;
        lastCos = (float)Math.Cos(radians);
        lastSin = (float)Math.Sin(radians);
        lastAngle = degrees;
    }

    protected override void Awake() => Current = this;

    protected override IEnumerator? Start()
    {
        Init();
        return null;
    }

    protected override void OnDestroy()
    {
        if (Current == this)
        {
            Current = null;
        }
    }
}
