/*
 * Builds one static mesh holding the whole battle grid and puts it in the scene on the environment
 * layer. Add creates the object and takes its mesh from Lines, which walks the row edges and then
 * the column edges; Line appends a thin coloured quad for each to three shared lists.
 */
using System.Numerics;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Engine.Core;
using Engine.Rendering;

namespace App;

/// <summary>The battle grid drawn as thin lines: block borders (every 7 rows, every 9 columns) red, the others blue.</summary>
internal static class BattleGridView
{
    private const float LineWidth = 0.08f;

    private static Sprite? square;

    /// <summary>A plain white square of one world unit.</summary>
    public static Sprite Square => square ??= Sprite.Create(ProceduralArt.Gradient(4, 4, Color.White, Color.White), 4f);

    public static void Add()
    {
        var obj = new SceneObject("GridLines");
        obj.AddComponent<MeshFilter>().Mesh = Lines();
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SortingLayerName = SortingLayers.Environment;
    }

    private static Mesh Lines()
    {
        var rows = GlobalFightConfig.MapConfig.CELL_ROW_NUM;
        var cols = GlobalFightConfig.MapConfig.CELL_COLUMN_NUM;
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var indices = new List<int>();
        // The bound is inclusive because n rows have n + 1 edges, so the position lookup must
        // accept an index one past the last cell.
        for (var r = 0; r <= rows; r++)
        {
            var from = mMapModel.GetGridCell_LeftBottom_Position(r, 0);
            var to = mMapModel.GetGridCell_LeftBottom_Position(r, cols);
            Line(from, to, r % GlobalFightConfig.MapConfig.GRID_HEIGHT == 0, vertices, colors, indices);
        }

        for (var c = 0; c <= cols; c++)
        {
            var from = mMapModel.GetGridCell_LeftBottom_Position(0, c);
            var to = mMapModel.GetGridCell_LeftBottom_Position(rows, c);
            Line(from, to, c % GlobalFightConfig.MapConfig.GRID_WIDTH == 0, vertices, colors, indices);
        }

        var mesh = new Mesh { Vertices = [.. vertices], Colors = [.. colors], Triangles = [.. indices] };
        mesh.RecalculateBounds();
        return mesh;
    }

    private static void Line(Vector2 from, Vector2 to, bool border, List<Vector3> vertices, List<Color> colors, List<int> indices)
    {
        // The two ends must differ, since normalizing a zero vector gives NaN corners.
        var along = Vector2.Normalize(to - from);
        // Perpendicular to the line, so slanted lines keep the same width: from (0,0) to (10,0)
        // gives side (0, 0.04) and corners at y ±0.04.
        var side = new Vector2(-along.Y, along.X) * (LineWidth / 2f);
        var colour = border ? new Color(0.85f, 0.2f, 0.2f) : new Color(0.25f, 0.4f, 0.85f, 0.7f);
        // Read before the corners are added, so the indices point at this quad: the second line
        // starts at 4 and uses 4,5,6 and 4,6,7.
        var first = vertices.Count;
        vertices.Add(new Vector3(from - side, 0f));
        vertices.Add(new Vector3(from + side, 0f));
        vertices.Add(new Vector3(to + side, 0f));
        vertices.Add(new Vector3(to - side, 0f));
        for (var i = 0; i < 4; i++)
        {
            colors.Add(colour);
        }

        indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
    }
}
