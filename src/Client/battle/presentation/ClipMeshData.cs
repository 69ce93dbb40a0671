using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Client.Battle.Presentation;

/// <summary>
/// One baked mesh clip: four key poses of one mesh packed into its vertex channels (pose 1 the positions, pose 2
/// the normals, pose 3 the tangents' x, y, z, pose 4 the tangents' w and the second texture coordinates), its
/// sub-meshes' indices one after another, and the clip's length and inner key times.
/// </summary>
public sealed class ClipMeshData
{
    public float timeLenth;
    public float Frame2TimePoint = 0.333f;
    public float Frame3TimePoint = 0.666f;
    public int subMeshCount;
    public int[] subMeshTriangleLens = [];
    public int[] triangleBuffer = [];
    public float[] vertexBuffer = [];
    public float[] normalBuffer = [];
    public float[] tangentBuffer = [];
    public float[] uvBuffer = [];
    public float[] uv2Buffer = [];

    /// <summary>
    /// A new mesh from the record. A channel shorter than the vertex count needs is left empty, and a sub-mesh
    /// whose indices run past the buffer or name missing vertices gets none; each with one line, never an exception.
    /// </summary>
    public Mesh GenMesh()
    {
        var v = (vertexBuffer?.Length ?? 0) / 3;
        var mesh = new Mesh { Name = "clip mesh", SubMeshCount = Math.Max(1, subMeshCount) };
        mesh.Vertices = Read3(vertexBuffer, v, "vertexBuffer");
        mesh.Uv = Read2(uvBuffer, v, "uvBuffer");
        mesh.Uv2 = Read2(uv2Buffer, v, "uv2Buffer");
        mesh.Normals = Read3(normalBuffer, v, "normalBuffer");
        mesh.Tangents = Read4(tangentBuffer, v, "tangentBuffer");
        var at = 0;
        for (var s = 0; s < subMeshCount; s++)
        {
            var c = subMeshTriangleLens is { } lens && s < lens.Length ? lens[s] : 0;
            if (c <= 0)
            {
                continue;
            }

            var indices = new int[c];
            var whole = at + c <= (triangleBuffer?.Length ?? 0) && c % 3 == 0;
            if (whole)
            {
                Array.Copy(triangleBuffer!, at, indices, 0, c);
                foreach (var i in indices)
                {
                    whole &= i >= 0 && i < v;
                }
            }

            at += c;
            if (!whole)
            {
                Log.Warning("ClipMeshData: sub-mesh " + s + " needs " + c + " indices of whole triangles of its " + v + " vertices; it is left empty");
                continue;
            }

            mesh.SetTriangles(indices, s);
        }

        mesh.RecalculateBounds();
        return mesh;
    }

    private static Vector3[] Read3(float[]? b, int v, string name)
    {
        if (!Fits(b, v, 3, name))
        {
            return [];
        }

        var r = new Vector3[v];
        for (var i = 0; i < v; i++)
        {
            r[i] = new Vector3(b![i * 3], b[(i * 3) + 1], b[(i * 3) + 2]);
        }

        return r;
    }

    private static Vector2[] Read2(float[]? b, int v, string name)
    {
        if (!Fits(b, v, 2, name))
        {
            return [];
        }

        var r = new Vector2[v];
        for (var i = 0; i < v; i++)
        {
            r[i] = new Vector2(b![i * 2], b[(i * 2) + 1]);
        }

        return r;
    }

    private static Vector4[] Read4(float[]? b, int v, string name)
    {
        if (!Fits(b, v, 4, name))
        {
            return [];
        }

        var r = new Vector4[v];
        for (var i = 0; i < v; i++)
        {
            r[i] = new Vector4(b![i * 4], b[(i * 4) + 1], b[(i * 4) + 2], b[(i * 4) + 3]);
        }

        return r;
    }

    // An absent channel is no fault; one too short for the vertices is.
    private static bool Fits(float[]? b, int v, int stride, string name)
    {
        if (v == 0 || b is null || b.Length == 0)
        {
            return false;
        }

        if (b.Length < v * stride)
        {
            Log.Warning("ClipMeshData: " + name + " holds " + b.Length + " values, " + (v * stride) + " needed; it is left out");
            return false;
        }

        return true;
    }
}
