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
        mesh.Vertices = Read(vertexBuffer, v, 3, "vertexBuffer", static (b, k) => new Vector3(b[k], b[k + 1], b[k + 2]));
        mesh.Uv = Read(uvBuffer, v, 2, "uvBuffer", static (b, k) => new Vector2(b[k], b[k + 1]));
        mesh.Uv2 = Read(uv2Buffer, v, 2, "uv2Buffer", static (b, k) => new Vector2(b[k], b[k + 1]));
        mesh.Normals = Read(normalBuffer, v, 3, "normalBuffer", static (b, k) => new Vector3(b[k], b[k + 1], b[k + 2]));
        mesh.Tangents = Read(tangentBuffer, v, 4, "tangentBuffer", static (b, k) => new Vector4(b[k], b[k + 1], b[k + 2], b[k + 3]));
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

    // Every channel is v groups of stride floats.
    private static T[] Read<T>(float[]? b, int v, int stride, string name, Func<float[], int, T> at)
    {
        if (!Fits(b, v, stride, name))
        {
            return [];
        }

        var r = new T[v];
        for (var i = 0; i < v; i++)
        {
            r[i] = at(b!, i * stride);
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
