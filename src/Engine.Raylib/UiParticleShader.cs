using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Material = Engine.Rendering.Material;
using RlShader = Raylib_cs.Shader;

namespace Engine.Raylib;

/// <summary>
/// The UI particle shader ("Custom/UIParticle"): scales each particle as the UI around it ("SCALE_ON_Bill" about
/// "_Position" in the camera's space, "SCALE_ON_MESH" about the effect's origin, both by "_Scale") and, with
/// "CLIP_ON", drops every fragment outside "_ClipRange0" (centre at −xy/zw, half size 1/zw, in the same space).
/// Loaded on first use, after the window exists.
/// </summary>
internal sealed class UiParticleShader : IDisposable
{
    public const string Name = "Custom/UIParticle";

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 clipRect;
        uniform int clipOn;
        out vec4 finalColor;
        void main()
        {
            if (clipOn == 1 && (gl_FragCoord.x < clipRect.x || gl_FragCoord.x > clipRect.z || gl_FragCoord.y < clipRect.y || gl_FragCoord.y > clipRect.w))
            {
                discard;
            }

            finalColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
        }
        """;

    private RlShader shader;
    private bool loaded;
    private int clipRectLocation;
    private int clipOnLocation;

    public static bool Wants(Material? material) => material?.Shader.Name == Name;

    /// <summary>Moves the quad's corners as the scale keywords say (world units, in place).</summary>
    public static void Scale(Material material, in DrawCommand d, in CameraView view, Vector2[] corners)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(corners);
        var s = material.GetVector("_Scale");
        if (material.IsKeywordEnabled("SCALE_ON_MESH") && material.HasProperty("_Scale"))
        {
            var origin = new Vector2(d.Origin.X, d.Origin.Y);
            for (var i = 0; i < corners.Length; i++)
            {
                corners[i] = origin + ((corners[i] - origin) * new Vector2(s.X, s.Y));
            }
        }
        else if (material.IsKeywordEnabled("SCALE_ON_Bill") && material.HasProperty("_Scale"))
        {
            var p = material.GetVector("_Position");
            var about = view.Center + new Vector2(p.X, p.Y);
            for (var i = 0; i < corners.Length; i++)
            {
                corners[i] = about + ((corners[i] - about) * new Vector2(s.X, s.Y));
            }
        }
    }

    /// <summary>Binds the shader with this draw's clip rectangle (or none); end with <see cref="End"/>.</summary>
    public void Begin(Material material, in DrawCommand d, in CameraView view)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (!loaded)
        {
            loaded = true;
            shader = Raylib_cs.Raylib.LoadShaderFromMemory(null, Fragment);
            clipRectLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "clipRect");
            clipOnLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "clipOn");
        }

        var range = material.GetVector("_ClipRange0");
        var clip = material.IsKeywordEnabled("CLIP_ON") && range.Z > 0f && range.W > 0f ? 1 : 0;
        var rect = Vector4.Zero;
        if (clip == 1)
        {
            // Mesh effects clip about their own origin, billboards in the camera's space.
            var reference = material.IsKeywordEnabled("SCALE_ON_MESH") ? new Vector2(d.Origin.X, d.Origin.Y) : view.Center;
            var centre = reference + new Vector2(-range.X / range.Z, -range.Y / range.W);
            var half = new Vector2(1f / range.Z, 1f / range.W);
            var a = view.WorldToPixel(centre - half);
            var b = view.WorldToPixel(centre + half);

            // Window pixels run down from the top; the fragment's coordinates run up from the bottom.
            rect = new Vector4(MathF.Min(a.X, b.X), view.PixelHeight - MathF.Max(a.Y, b.Y), MathF.Max(a.X, b.X), view.PixelHeight - MathF.Min(a.Y, b.Y));
        }

        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.BeginShaderMode(shader);
        Raylib_cs.Raylib.SetShaderValue(shader, clipRectLocation, rect, ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(shader, clipOnLocation, clip, ShaderUniformDataType.Int);
    }

    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (loaded && shader.Id != 0)
        {
            Raylib_cs.Raylib.UnloadShader(shader);
        }
    }
}
