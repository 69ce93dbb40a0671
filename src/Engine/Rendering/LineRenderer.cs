using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Draws a strip through its points (beams, chains): one textured quad per segment, as wide as
/// <see cref="StartWidth"/> at the first point and <see cref="EndWidth"/> at the last, u running 0..1 along the
/// whole strip. Points are world positions, or local to the object when <see cref="UseWorldSpace"/> is off.
/// The strip is rebuilt only when a point, width or colour changed, into buffers kept while the count holds.
/// </summary>
public sealed class LineRenderer : Renderer
{
    [NonSerialized]
    private Mesh? strip;

    private Vector3[] points = new Vector3[2];
    private int positionCount = 2;
    private float startWidth = 1f;
    private float endWidth = 1f;
    private Color startColor = Color.White;
    private Color endColor = Color.White;

    [NonSerialized]
    private bool dirty = true;

    [NonSerialized]
    private Vector3[] vertices = [];

    [NonSerialized]
    private Vector2[] uvs = [];

    [NonSerialized]
    private Color[] colors = [];

    [NonSerialized]
    private int[] indices = [];

    /// <summary>How many points the strip goes through; fewer than 2 draw nothing.</summary>
    public int PositionCount
    {
        get => positionCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > points.Length)
            {
                Array.Resize(ref points, value);
            }

            positionCount = value;
            dirty = true;
        }
    }

    /// <summary>True (the default): points are world positions; false: they are in the object's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public float StartWidth
    {
        get => startWidth;
        set { startWidth = value; dirty = true; }
    }

    public float EndWidth
    {
        get => endWidth;
        set { endWidth = value; dirty = true; }
    }

    public Color StartColor
    {
        get => startColor;
        set { startColor = value; dirty = true; }
    }

    public Color EndColor
    {
        get => endColor;
        set { endColor = value; dirty = true; }
    }

    public override Bounds Bounds
    {
        get
        {
            Mesh mesh = Build();
            return UseWorldSpace ? mesh.Bounds : WorldMatrix.TransformBounds(WorldMatrix.Of(Transform), mesh.Bounds);
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, positionCount);
        if (points[index] != position)
        {
            points[index] = position;
            dirty = true;
        }
    }

    public Vector3 GetPosition(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, positionCount);
        return points[index];
    }

    /// <summary>The geometry drawn (built now if a point changed): four vertices per segment.</summary>
    public Mesh StripMesh => Build();

    internal override void Submit(DrawList draws)
    {
        Mesh mesh = Build();
        if (mesh.VertexCount == 0)
        {
            return;
        }

        DrawCommand d = NewDraw(DrawKind.Line);
        if (UseWorldSpace)
        {
            d.World = Matrix4x4.Identity;
        }

        d.Mesh = mesh;
        Material? m = SharedMaterial;
        d.Material = m is { IsAlive: true } ? m : null;
        d.Tint = d.Material?.Color ?? Color.White;
        draws.Add(in d);
    }

    protected override void OnDestroy()
    {
        if (strip != null)
        {
            Destroy(strip);
            strip = null;
        }
    }

    private Mesh Build()
    {
        strip ??= new Mesh { Name = "Line" };
        if (!dirty)
        {
            return strip;
        }

        dirty = false;
        int segments = Math.Max(0, positionCount - 1);
        int n = segments * 4;
        if (vertices.Length != n)
        {
            vertices = new Vector3[n];
            uvs = new Vector2[n];
            colors = new Color[n];
            indices = new int[segments * 6];
        }

        float total = 0f;
        for (int i = 0; i < segments; i++)
        {
            total += Vector3.Distance(points[i], points[i + 1]);
        }

        float walked = 0f;
        for (int i = 0; i < segments; i++)
        {
            Vector3 a = points[i], b = points[i + 1];
            float length = Vector3.Distance(a, b);
            float ta = total > 0f ? walked / total : 0f;
            walked += length;
            float tb = total > 0f ? walked / total : 1f;

            // Width lies across the segment in the drawing plane.
            Vector2 dir = length > 0f ? new Vector2(b.X - a.X, b.Y - a.Y) / length : Vector2.UnitX;
            var across = new Vector3(-dir.Y, dir.X, 0f);
            Vector3 ha = across * (Lerp(startWidth, endWidth, ta) * 0.5f), hb = across * (Lerp(startWidth, endWidth, tb) * 0.5f);
            int v = i * 4;
            vertices[v] = a - ha;
            vertices[v + 1] = a + ha;
            vertices[v + 2] = b + hb;
            vertices[v + 3] = b - hb;
            uvs[v] = new Vector2(ta, 0f);
            uvs[v + 1] = new Vector2(ta, 1f);
            uvs[v + 2] = new Vector2(tb, 1f);
            uvs[v + 3] = new Vector2(tb, 0f);
            Color ca = Color.Lerp(startColor, endColor, ta), cb = Color.Lerp(startColor, endColor, tb);
            colors[v] = ca;
            colors[v + 1] = ca;
            colors[v + 2] = cb;
            colors[v + 3] = cb;
            int k = i * 6;
            indices[k] = v;
            indices[k + 1] = v + 1;
            indices[k + 2] = v + 2;
            indices[k + 3] = v + 2;
            indices[k + 4] = v + 3;
            indices[k + 5] = v;
        }

        // Indices are set after the vertices they point at; the setters check lengths.
        strip.Triangles = [];
        strip.Vertices = vertices;
        strip.Uv = uvs;
        strip.Colors = colors;
        strip.Triangles = indices;
        strip.RecalculateBounds();
        return strip;
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
