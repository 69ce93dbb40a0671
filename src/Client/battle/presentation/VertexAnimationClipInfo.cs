using System.Numerics;
using Engine.Rendering;

namespace Client.Battle.Presentation;

/// <summary>A set of baked vertex-animation clips: their meshes, each clip's two inner key times and length, and the total length.</summary>
public sealed class VertexAnimationClipInfo
{
    public float clipTotalTimeLen;
    public List<Mesh> clipMeshs = [];
    public List<Vector2> everyClipFrameTimePoints = [];
    public List<float> clipLenghts = [];

    /// <summary>
    /// Packs four poses of one mesh into a record: sub-meshes and indices and the texture coordinates from
    /// <paramref name="mesh1"/>, whose positions are pose 1; pose 2 into the normals, pose 3 into the tangents'
    /// x, y, z, pose 4 into the tangents' w and the second texture coordinates. A channel is made only when its
    /// pose mesh has vertices, always with mesh1's vertex count (a pose with fewer gives zeros for the rest). The
    /// time arguments are not stored.
    /// </summary>
    public static ClipMeshData Make(Mesh mesh1, Mesh mesh2, Mesh mesh3, Mesh mesh4, float clipTimeLenghts, float frame2Pos, float frame3Pos)
    {
        ArgumentNullException.ThrowIfNull(mesh1);
        var v = mesh1.VertexCount;
        var data = new ClipMeshData { subMeshCount = mesh1.SubMeshCount, subMeshTriangleLens = new int[mesh1.SubMeshCount] };
        var indices = new List<int>();
        for (var s = 0; s < mesh1.SubMeshCount; s++)
        {
            var t = mesh1.GetTriangles(s);
            data.subMeshTriangleLens[s] = t.Length;
            indices.AddRange(t);
        }

        data.triangleBuffer = [.. indices];
        data.vertexBuffer = Pack(mesh1, v, 3, static (p, _) => [p.X, p.Y, p.Z]);
        if (mesh1.Uv.Length == v && v > 0)
        {
            data.uvBuffer = new float[v * 2];
            for (var i = 0; i < v; i++)
            {
                data.uvBuffer[i * 2] = mesh1.Uv[i].X;
                data.uvBuffer[(i * 2) + 1] = mesh1.Uv[i].Y;
            }
        }

        data.normalBuffer = Pack(mesh2, v, 3, static (p, _) => [p.X, p.Y, p.Z]);
        if (mesh3 is { VertexCount: > 0 })
        {
            var w = mesh4 is { VertexCount: > 0 } ? mesh4.Vertices : [];
            data.tangentBuffer = Pack(mesh3, v, 4, (p, i) => [p.X, p.Y, p.Z, i < w.Length ? w[i].X : 0f]);
        }

        data.uv2Buffer = Pack(mesh4, v, 2, static (p, _) => [p.Y, p.Z]);
        return data;
    }

    /// <summary>Stores nothing: a byte form of baked clips is not defined.</summary>
    public void AddAnimationInfo(string aniName, byte[] clipData)
    {
    }

    private static float[] Pack(Mesh? source, int v, int stride, Func<Vector3, int, float[]> values)
    {
        if (source is not { VertexCount: > 0 } || v == 0)
        {
            return [];
        }

        var buffer = new float[v * stride];
        var from = source.Vertices;
        for (var i = 0; i < v && i < from.Length; i++)
        {
            values(from[i], i).CopyTo(buffer, i * stride);
        }

        return buffer;
    }
}
