using System.Numerics;
using Engine.Rendering;

namespace Client.Battle.Presentation;

/// <summary>The six vertex lists a quad draw call is filled through before its mesh is built from them.</summary>
public sealed class QuadFillLists
{
    public List<Vector3> Verts { get; } = [];

    public List<Vector2> Uvs { get; } = [];

    public List<Color> Cols { get; } = [];

    public List<Vector3> Vertex1 { get; } = [];

    public List<Vector4> Vertex2 { get; } = [];

    public List<Vector2> Vertex3 { get; } = [];

    /// <summary>Makes room for <paramref name="vertices"/> vertices in every list.</summary>
    public void Reserve(int vertices)
    {
        Verts.EnsureCapacity(vertices);
        Uvs.EnsureCapacity(vertices);
        Cols.EnsureCapacity(vertices);
        Vertex1.EnsureCapacity(vertices);
        Vertex2.EnsureCapacity(vertices);
        Vertex3.EnsureCapacity(vertices);
    }
}
