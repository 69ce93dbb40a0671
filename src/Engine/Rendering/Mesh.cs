using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A triangle mesh built in code: vertices with optional uv, uv2, colours, normals and tangents, and one index list
/// per sub-mesh (three indices per triangle). Arrays are kept by reference; assign again (or call
/// <see cref="MarkChanged"/>) after editing one in place so backends see the change. <see cref="SetUsedCounts"/> lets a
/// mesh draw only the front of arrays kept larger than it needs, so a builder can reuse them as its size changes.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] vertices = [];
    private Vector2[] uv = [];
    private Vector2[] uv2 = [];
    private Color[] colors = [];
    private Vector3[] normals = [];
    private Vector4[] tangents = [];
    private int[][] subMeshes = [[]];
    private int usedVertices;
    private int usedIndices;

    /// <summary>Raised on every change; backends compare it to rebuild their copy.</summary>
    public int Version { get; private set; }

    public Bounds Bounds { get; set; }

    /// <summary>The vertices drawn: the front of <see cref="Vertices"/>, all of it unless <see cref="SetUsedCounts"/> says less.</summary>
    public int VertexCount => usedVertices;

    /// <summary>Setting it makes every vertex used again.</summary>
    public Vector3[] Vertices
    {
        get => vertices;
        set { vertices = value ?? []; usedVertices = vertices.Length; MarkChanged(); }
    }

    /// <summary>Texture coordinates; empty or one per vertex.</summary>
    public Vector2[] Uv
    {
        get => uv;
        set { uv = CheckLength(value, nameof(Uv)); MarkChanged(); }
    }

    public Vector2[] Uv2
    {
        get => uv2;
        set { uv2 = CheckLength(value, nameof(Uv2)); MarkChanged(); }
    }

    /// <summary>Vertex colours; empty means white.</summary>
    public Color[] Colors
    {
        get => colors;
        set { colors = CheckLength(value, nameof(Colors)); MarkChanged(); }
    }

    public Vector3[] Normals
    {
        get => normals;
        set { normals = CheckLength(value, nameof(Normals)); MarkChanged(); }
    }

    public Vector4[] Tangents
    {
        get => tangents;
        set { tangents = CheckLength(value, nameof(Tangents)); MarkChanged(); }
    }

    /// <summary>The indices of every sub-mesh in order; setting it makes one sub-mesh.</summary>
    public int[] Triangles
    {
        get
        {
            if (subMeshes.Length == 1 && usedIndices == subMeshes[0].Length)
            {
                return subMeshes[0];
            }

            int total = 0;
            for (int k = 0; k < subMeshes.Length; k++)
            {
                total += GetIndexCount(k);
            }

            var all = new int[total];
            int at = 0;
            for (int k = 0; k < subMeshes.Length; k++)
            {
                int count = GetIndexCount(k);
                subMeshes[k].AsSpan(0, count).CopyTo(all.AsSpan(at));
                at += count;
            }

            return all;
        }
        set
        {
            subMeshes = [CheckIndices(value ?? [])];
            usedIndices = subMeshes[0].Length;
            MarkChanged();
        }
    }

    public int SubMeshCount
    {
        get => subMeshes.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            var next = new int[value][];
            for (int i = 0; i < value; i++)
            {
                next[i] = i < subMeshes.Length ? subMeshes[i] : [];
            }

            subMeshes = next;
            usedIndices = subMeshes[0].Length;
            MarkChanged();
        }
    }

    /// <summary>Sets the indices of one sub-mesh; they must be whole triangles of existing vertices.</summary>
    public void SetTriangles(int[] indices, int subMesh)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(subMesh, subMeshes.Length);
        subMeshes[subMesh] = CheckIndices(indices ?? []);
        if (subMesh == 0)
        {
            usedIndices = subMeshes[0].Length;
        }

        MarkChanged();
    }

    /// <summary>The indices of one sub-mesh (the stored array, of which <see cref="GetIndexCount"/> are drawn).</summary>
    public int[] GetTriangles(int subMesh)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(subMesh, subMeshes.Length);
        return subMeshes[subMesh];
    }

    /// <summary>How many indices of one sub-mesh are drawn, from the front of its array.</summary>
    public int GetIndexCount(int subMesh)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(subMesh, subMeshes.Length);
        return subMesh == 0 ? usedIndices : subMeshes[subMesh].Length;
    }

    /// <summary>
    /// Draws only the first <paramref name="vertexCount"/> vertices and the first <paramref name="indexCount"/> indices
    /// of sub-mesh 0; the used indices must make whole triangles of used vertices. Assigning the vertices or the
    /// indices again makes them all used.
    /// </summary>
    public void SetUsedCounts(int vertexCount, int indexCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(vertexCount);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(vertexCount, vertices.Length);
        ArgumentOutOfRangeException.ThrowIfNegative(indexCount);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(indexCount, subMeshes[0].Length);
        if (indexCount % 3 != 0)
        {
            throw new ArgumentException($"{indexCount} indices do not make whole triangles.", nameof(indexCount));
        }

        ReadOnlySpan<int> used = subMeshes[0].AsSpan(0, indexCount);
        foreach (int i in used)
        {
            if ((uint)i >= (uint)vertexCount)
            {
                throw new ArgumentException($"Index {i} is outside the {vertexCount} used vertices.", nameof(indexCount));
            }
        }

        usedVertices = vertexCount;
        usedIndices = indexCount;
        MarkChanged();
    }

    /// <summary>Sets <see cref="Bounds"/> to the box around the vertices.</summary>
    public void RecalculateBounds()
    {
        if (usedVertices == 0)
        {
            Bounds = default;
            return;
        }

        Vector3 min = vertices[0], max = vertices[0];
        foreach (Vector3 v in vertices.AsSpan(0, usedVertices))
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Removes every vertex, attribute and index.</summary>
    public void Clear()
    {
        vertices = [];
        uv = [];
        uv2 = [];
        colors = [];
        normals = [];
        tangents = [];
        subMeshes = [[]];
        usedVertices = 0;
        usedIndices = 0;
        Bounds = default;
        MarkChanged();
    }

    /// <summary>Tells backends that an array was edited in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Instantiate copies every array, so the copy can be edited alone.</summary>
    protected internal override EngineObject CreateCopy()
    {
        var copy = (Mesh)base.CreateCopy();
        copy.vertices = (Vector3[])vertices.Clone();
        copy.uv = (Vector2[])uv.Clone();
        copy.uv2 = (Vector2[])uv2.Clone();
        copy.colors = (Color[])colors.Clone();
        copy.normals = (Vector3[])normals.Clone();
        copy.tangents = (Vector4[])tangents.Clone();
        copy.subMeshes = new int[subMeshes.Length][];
        for (int i = 0; i < subMeshes.Length; i++)
        {
            copy.subMeshes[i] = (int[])subMeshes[i].Clone();
        }

        return copy;
    }

    private T[] CheckLength<T>(T[]? values, string what)
    {
        values ??= [];
        if (values.Length != 0 && values.Length != vertices.Length)
        {
            throw new ArgumentException($"{what} has {values.Length} entries for {vertices.Length} vertices.", what);
        }

        return values;
    }

    private int[] CheckIndices(int[] indices)
    {
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"{indices.Length} indices do not make whole triangles.", nameof(indices));
        }

        foreach (int i in indices)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.", nameof(indices));
            }
        }

        return indices;
    }
}
