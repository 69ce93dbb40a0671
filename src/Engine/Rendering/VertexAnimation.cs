using System.Numerics;
using Engine.Timing;

namespace Engine.Rendering;

/// <summary>
/// Playback of vertex-frame quads, the "Custom/VertexAnimation" shader's contract, on the processor: each vertex
/// carries four key poses and opacities (position = pose 0; normal = pose 1 x, y, t1; tangent = pose 2 x, y, t2,
/// pose 3 x; uv2 = pose 3 y, t3; colour r, g, b, a = opacity at t1, t2, t3, t0) and moves linearly between them
/// from the material's "_StartTime" (scene time). Before t0 it holds pose 0, after t3 pose 3. The window backend's
/// shader and the headless backend both play quads by these rules, so tests can assert what the screen shows.
/// </summary>
public static class VertexAnimation
{
    public const string ShaderName = "Custom/VertexAnimation";
    public const string StartTimeName = "_StartTime";

    /// <summary>True when the material plays vertex-frame quads.</summary>
    public static bool Plays(Material? material) => material is { IsAlive: true } && material.Shader.Name == ShaderName;

    /// <summary>Seconds of scene time since the material's start time.</summary>
    public static float Elapsed(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        return Time.TimeSinceSceneLoad - material.GetFloat(StartTimeName);
    }

    /// <summary>Where vertex <paramref name="index"/> of the mesh is and how opaque, <paramref name="elapsed"/> seconds into playback.</summary>
    public static (Vector3 Position, float Alpha) Evaluate(Mesh mesh, int index, float elapsed)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Vector3 p0 = mesh.Vertices[index];
        Vector3[] normals = mesh.Normals;
        Vector4[] tangents = mesh.Tangents;
        Vector2[] uv2 = mesh.Uv2;
        Color[] colors = mesh.Colors;
        if (normals.Length == 0 || tangents.Length == 0 || uv2.Length == 0)
        {
            return (p0, colors.Length == 0 ? 1f : colors[index].A);
        }

        Vector3 n = normals[index];
        Vector4 t = tangents[index];
        Vector2 u = uv2[index];
        Color c = colors.Length == 0 ? Color.White : colors[index];
        var p1 = new Vector2(n.X, n.Y);
        var p2 = new Vector2(t.X, t.Y);
        var p3 = new Vector2(t.W, u.X);
        float t1 = n.Z, t2 = t.Z, t3 = u.Y;

        // The start time t0 is not stored: playback starts at the start pose.
        Vector2 at;
        float alpha;
        if (elapsed <= 0f)
        {
            (at, alpha) = (new Vector2(p0.X, p0.Y), c.A);
        }
        else if (elapsed < t1)
        {
            float s = t1 > 0f ? elapsed / t1 : 1f;
            (at, alpha) = (Vector2.Lerp(new Vector2(p0.X, p0.Y), p1, s), Lerp(c.A, c.R, s));
        }
        else if (elapsed < t2)
        {
            float s = Fraction(elapsed, t1, t2);
            (at, alpha) = (Vector2.Lerp(p1, p2, s), Lerp(c.R, c.G, s));
        }
        else if (elapsed < t3)
        {
            float s = Fraction(elapsed, t2, t3);
            (at, alpha) = (Vector2.Lerp(p2, p3, s), Lerp(c.G, c.B, s));
        }
        else
        {
            (at, alpha) = (p3, c.B);
        }

        return (new Vector3(at, p0.Z), alpha);
    }

    private static float Fraction(float x, float from, float to) => to > from ? (x - from) / (to - from) : 1f;

    private static float Lerp(float a, float b, float s) => a + ((b - a) * s);
}
