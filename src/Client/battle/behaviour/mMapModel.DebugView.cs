using System.Numerics;
using Client.Battle.Model;
using Engine.Core;
using Engine.Rendering;

namespace Client.Battle.Behaviour;

/// <summary>The grid's own view: its cell boundaries (<see cref="showGrid"/>) and its held cells (<see cref="showObstacleBlocks"/>).</summary>
public sealed partial class mMapModel
{
    private const float FineLine = 0.16f;
    private const float BorderLine = 0.32f;

    /// <summary>The colour of fine cell boundaries; blue unless a view picks its own.</summary>
    public Color gridLineColor = Color.Blue;

    /// <summary>The colour of the army blocks' boundaries (every 7 rows, every 9 columns); red unless a view picks its own.</summary>
    public Color gridBorderColor = Color.Red;

    [NonSerialized]
    private Mesh? debugMesh;

    /// <summary>What the view draws into; <see cref="DebugDrawCell"/> adds to it.</summary>
    public LineMeshBuilder debugLines { get; } = new();

    /// <summary>
    /// Adds the row boundaries (each <paramref name="numCols"/> cells long) and the column boundaries (each across
    /// all rows along the slanted side) of a grid from <paramref name="origin"/>. The slant is the battle's angle,
    /// whatever <paramref name="angle"/> says.
    /// </summary>
    public void DebugDrawCell(Vector3 origin, int numRows, int numCols, float cell_width, float cell_bevelheight, float angle)
    {
        var slant = GlobalFightConfig.MapConfig.ANGLE;
        var up = new Vector2(cell_bevelheight * Cos(slant), cell_bevelheight * Sin(slant));
        var start = new Vector2(origin.X, origin.Y);
        for (var r = 0; r <= numRows; r++)
        {
            var border = r % Math.Max(1, GlobalFightConfig.MapConfig.GRID_HEIGHT) == 0;
            curColor = border ? gridBorderColor : gridLineColor;
            var from = start + (up * r);
            debugLines.Line(from, from + new Vector2(numCols * cell_width, 0f), border ? BorderLine : FineLine, curColor);
        }

        for (var c = 0; c <= numCols; c++)
        {
            var border = c % Math.Max(1, GlobalFightConfig.MapConfig.GRID_WIDTH) == 0;
            curColor = border ? gridBorderColor : gridLineColor;
            var from = start + new Vector2(c * cell_width, 0f);
            debugLines.Line(from, from + (up * numRows), border ? BorderLine : FineLine, curColor);
        }
    }

    /// <summary>
    /// Draws the view afresh into its one mesh and returns it: the grid lines with <see cref="showGrid"/>, a box of
    /// <see cref="obCellSize"/> on every held cell with <see cref="showObstacleBlocks"/>.
    /// </summary>
    public Mesh DrawDebugView()
    {
        debugLines.Clear();
        if (showGrid)
        {
            var config = GlobalFightConfig.MapConfig.ORIGIN;
            DebugDrawCell(new Vector3(config, 0f), Rows, Columns, GlobalFightConfig.MapConfig.CELLSIZE_WIDTH, GlobalFightConfig.MapConfig.CELLSIZE_BEVEL_HEIGHT, 0f);
        }

        if (showObstacleBlocks && nodes is { } grid)
        {
            for (var r = 0; r < grid.Length; r++)
            {
                for (var c = 0; c < grid[r].Length; c++)
                {
                    if (grid[r][c] is not { } cell)
                    {
                        Log.Info(r + " : " + c);
                    }
                    else if (cell.owners.Count > 0)
                    {
                        curColor = gridBorderColor;
                        debugLines.Box(cell.position, new Vector2(obCellSize.X, obCellSize.Y), curColor);
                    }
                }
            }
        }

        debugMesh ??= new Mesh { Name = "battle grid" };
        debugLines.WriteTo(debugMesh);
        return debugMesh;
    }
}
