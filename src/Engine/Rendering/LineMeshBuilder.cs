using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Collects flat lines, boxes, rings and discs in the x-y plane as coloured triangles and writes them into a mesh:
/// the engine's debug drawing, kept as ordinary geometry so both backends and the recorded draw list show it.
/// Its buffers are kept between rebuilds. Main thread only.
/// </summary>
public sealed class LineMeshBuilder
{
    private readonly List<Vector3> vertices = [];
    private readonly List<Color> colors = [];
    private readonly List<int> indices = [];

    /// <summary>The width of lines drawn without one of their own, in world units.</summary>
    public float Width { get; set; } = 0.1f;

    /// <summary>How many quads and fan triangles have been added since the last <see cref="Clear"/>.</summary>
    public int ShapeCount { get; private set; }

    public void Clear()
    {
        vertices.Clear();
        colors.Clear();
        indices.Clear();
        ShapeCount = 0;
    }

    /// <summary>A line from <paramref name="from"/> to <paramref name="to"/> as wide as <see cref="Width"/>.</summary>
    public void Line(Vector2 from, Vector2 to, Color color) => Line(from, to, Width, color);

    /// <summary>A line of its own width; a line of no length draws nothing.</summary>
    public void Line(Vector2 from, Vector2 to, float width, Color color)
    {
        var d = to - from;
        if (d == Vector2.Zero)
        {
            return;
        }

        var along = Vector2.Normalize(d);
        var side = new Vector2(-along.Y, along.X) * (width / 2f);
        Quad(from - side, from + side, to + side, to - side, color);
    }

    /// <summary>A filled box of <paramref name="size"/> centred on <paramref name="center"/>.</summary>
    public void Box(Vector2 center, Vector2 size, Color color)
    {
        var h = size / 2f;
        Quad(center + new Vector2(-h.X, -h.Y), center + new Vector2(-h.X, h.Y), center + h, center + new Vector2(h.X, -h.Y), color);
    }

    /// <summary>The outline of a circle in <paramref name="segments"/> lines.</summary>
    public void Ring(Vector2 center, float radius, int segments, Color color)
    {
        for (var i = 0; i < segments; i++)
        {
            Line(Around(center, radius, i, segments), Around(center, radius, i + 1, segments), color);
        }
    }

    /// <summary>A filled circle as a fan of <paramref name="segments"/> triangles.</summary>
    public void Disc(Vector2 center, float radius, int segments, Color color)
    {
        var first = vertices.Count;
        Add(center, color);
        for (var i = 0; i <= segments; i++)
        {
            Add(Around(center, radius, i, segments), color);
        }

        for (var i = 0; i < segments; i++)
        {
            indices.Add(first);
            indices.Add(first + 2 + i);
            indices.Add(first + 1 + i);
        }

        ShapeCount += segments;
    }

    /// <summary>Replaces the mesh's geometry with what was collected.</summary>
    public void WriteTo(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Clear();
        mesh.Vertices = [.. vertices];
        mesh.Colors = [.. colors];
        mesh.Triangles = [.. indices];
        mesh.RecalculateBounds();
    }

    private static Vector2 Around(Vector2 center, float radius, int i, int segments)
    {
        var a = MathF.Tau * i / Math.Max(1, segments);
        return center + new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
    }

    private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        var first = vertices.Count;
        Add(a, color);
        Add(b, color);
        Add(c, color);
        Add(d, color);
        indices.Add(first);
        indices.Add(first + 1);
        indices.Add(first + 2);
        indices.Add(first);
        indices.Add(first + 2);
        indices.Add(first + 3);
        ShapeCount++;
    }

    private void Add(Vector2 at, Color color)
    {
        vertices.Add(new Vector3(at, 0f));
        colors.Add(color);
    }
}
