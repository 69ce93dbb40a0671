using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Rendering;

namespace Client.Battle.Presentation;

/// <summary>
/// The mesh of a draw call, rebuilt in place from its vertex lists: the arrays handed to the mesh are kept and
/// refilled while the vertex count fits them, the mesh drawing only the used front, swapped through the owner's
/// shelf for a larger set when it outgrows them and handed back when its batch closes, so a rebuild allocates only
/// when the shelf has no set of the size.
/// </summary>
internal sealed class QuadMeshBuffers
{
    public const string QuadError = "UIWidgets must fill the buffer with 4 vertices per quad. Found ";

    private QuadArrays? current;

    /// <summary>Where arrays of a size no longer used go and new sizes come from; none keeps a private one.</summary>
    public QuadArrayShelf Shelf { get; set; } = new();

    /// <summary>Hands the arrays back to the shelf and leaves <paramref name="mesh"/> drawing nothing until the next upload.</summary>
    public void Release(Mesh? mesh)
    {
        if (current is null)
        {
            return;
        }

        mesh?.SetUsedCounts(0, 0);
        Shelf.Return(current);
        current = null;
    }

    /// <summary>True when the lists make whole quads with one uv and one colour per vertex; else logs the count.</summary>
    public static bool AreQuads(int positions, int uvs, int colours)
    {
        if (positions > 0 && positions % 4 == 0 && uvs == positions && colours == positions)
        {
            return true;
        }

        Log.Error(QuadError + positions.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return false;
    }

    /// <summary>Per quad o = 0, 4, 8 ...: o, o+1, o+2, o+2, o+3, o; <paramref name="triangleCount"/> entries.</summary>
    public static int[] GenerateCachedIndexBuffer(int vertexCount, int triangleCount)
    {
        var result = new int[Math.Max(0, triangleCount)];
        FillIndices(result, vertexCount);
        return result;
    }

    /// <summary>Clears the mesh and sets every channel from the lists (the three extra ones only when given).</summary>
    public void Upload(Mesh mesh, List<Vector3> verts, List<Vector2> uvs, List<Color> cols, List<Vector3>? vertex1 = null, List<Vector4>? vertex2 = null, List<Vector2>? vertex3 = null)
    {
        int n = verts.Count;
        if (current is null || current.Count < n)
        {
            // The mesh lets go of the old arrays below, before anyone else takes them from the shelf.
            var old = current;
            current = Shelf.Take(n);
            if (old is not null)
            {
                Shelf.Return(old);
            }
        }

        var a = current;
        mesh.Vertices = Copy(verts, a.Positions);
        mesh.Uv = Copy(uvs, a.Uv);
        mesh.Colors = Copy(cols, a.Colors);
        mesh.Normals = vertex1 is { Count: var c1 } && c1 == n ? Copy(vertex1, a.Normals) : [];
        mesh.Tangents = vertex2 is { Count: var c2 } && c2 == n ? Copy(vertex2, a.Tangents) : [];
        mesh.Uv2 = vertex3 is { Count: var c3 } && c3 == n ? Copy(vertex3, a.Uv2) : [];
        mesh.SetTriangles(a.Indices, 0);
        mesh.SetUsedCounts(n, n / 4 * 6);
        mesh.RecalculateBounds();
    }

    private static void FillIndices(int[] result, int vertexCount)
    {
        for (int o = 0, i = 0; o < vertexCount && i + 5 < result.Length; o += 4, i += 6)
        {
            result[i] = o;
            result[i + 1] = o + 1;
            result[i + 2] = o + 2;
            result[i + 3] = o + 2;
            result[i + 4] = o + 3;
            result[i + 5] = o;
        }
    }

    private static T[] Copy<T>(List<T> from, T[] to)
    {
        CollectionsMarshal.AsSpan(from).CopyTo(to);
        return to;
    }
}
