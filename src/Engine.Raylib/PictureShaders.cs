/*
 * Binds one of three fragment shaders around the caller's own drawing. BeginComposite picks a
 * composite from the material's shader name and fills its uniforms from the material and the
 * render target cache, while BeginSilhouette needs no inputs beyond the drawn texture and colour.
 * Both go through Load, which compiles all three programs together and stores the uniform
 * locations they rely on. The caller then draws its quads and calls End, which submits them before
 * the shader is released.
 */
using Engine.Rendering;
using Raylib_cs;
using Material = Engine.Rendering.Material;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Raylib;

/// <summary>
/// The image-effect shaders on the GPU, by the names in <see cref="ImageEffectShaders"/> (which also gives the
/// rules and their processor twin): the two composites and the flat silhouette of the outline buffer. Loaded on
/// first use, after the window exists.
/// </summary>
internal sealed class PictureShaders : IDisposable
{
    /// <summary>
    /// Takes the brighter of picture and hero per channel, then adds the light: a channel at 0.3
    /// with hero 0.5 and light 0.2 gives 0.7. Texels outside a drawn rectangle count as zero, since
    /// a target can keep older pixels there. Output alpha is always 1.
    /// </summary>
    private const string Highlight = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D heroArea;
        uniform sampler2D lightArea;
        uniform vec4 heroDrawn;
        uniform vec4 lightDrawn;
        out vec4 finalColor;
        bool inside(vec4 r, vec2 p) { return p.x >= r.x && p.y >= r.y && p.x <= r.z && p.y <= r.w; }
        void main()
        {
            vec4 h = inside(heroDrawn, fragTexCoord) ? texture(heroArea, fragTexCoord) : vec4(0.0);
            vec4 l = inside(lightDrawn, fragTexCoord) ? texture(lightArea, fragTexCoord) : vec4(0.0);
            vec4 c = max(texture(texture0, fragTexCoord), h);
            finalColor = vec4(c.rgb + l.rgb, 1.0);
        }
        """;

    /// <summary>
    /// Pixels the source already covers keep the picture, so the line appears only outside the
    /// shape. Elsewhere the most opaque of four neighbours supplies the colour, the first one
    /// winning a tie; alpha 0.5 with intensity 1 blends halfway. With no covered neighbour the
    /// blend is 0 and the picture is unchanged.
    /// </summary>
    private const string Outline = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D outlineSource;
        uniform vec2 thickness;
        uniform float intensity;
        uniform int flipY;
        out vec4 finalColor;
        void main()
        {
            vec4 picture = texture(texture0, fragTexCoord);
            vec2 uv = flipY == 1 ? vec2(fragTexCoord.x, 1.0 - fragTexCoord.y) : fragTexCoord;
            vec2 d = flipY == 1 ? vec2(thickness.x, -thickness.y) : thickness;
            if (texture(outlineSource, uv).a > 0.0) { finalColor = picture; return; }
            vec4 best = vec4(0.0);
            vec4 n = texture(outlineSource, uv + vec2(d.x, 0.0)); if (n.a > best.a) best = n;
            n = texture(outlineSource, uv - vec2(d.x, 0.0)); if (n.a > best.a) best = n;
            n = texture(outlineSource, uv + vec2(0.0, d.y)); if (n.a > best.a) best = n;
            n = texture(outlineSource, uv - vec2(0.0, d.y)); if (n.a > best.a) best = n;
            finalColor = vec4(mix(picture.rgb, best.rgb, clamp(best.a * intensity, 0.0, 1.0)), picture.a);
        }
        """;

    /// <summary>
    /// Colour comes only from the vertex colour; the texture contributes just its alpha, which cuts
    /// out the shape.
    /// </summary>
    private const string Silhouette = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fragColor.rgb, fragColor.a * texture(texture0, fragTexCoord).a);
        }
        """;

    /// <summary>
    /// These handles and the locations below hold nothing usable until Load has run.
    /// </summary>
    private RlShader highlight;
    private RlShader outline;
    private RlShader silhouette;
    private bool loaded;
    private int heroDrawnLocation, lightDrawnLocation;
    private int heroLocation, lightLocation, outlineLocation, thicknessLocation, intensityLocation, flipLocation;

    /// <summary>Binds the composite for <paramref name="material"/>'s shader with its inputs; false for a plain copy.</summary>
    public bool BeginComposite(Material? material, RenderTargetCache targets, RlTexture blank)
    {
        string name = material?.Shader.Name ?? "";
        if (name != ImageEffectShaders.HighlightComposite && name != ImageEffectShaders.OutlineComposite)
        {
            // Returns before loading or binding anything, so there is no shader for End to
            // release.
            return false;
        }

        Load();
        // Draws the quads queued so far with the state they were queued under, before the shader
        // and its uniforms change.
        Rlgl.DrawRenderBatchActive();
        if (name == ImageEffectShaders.HighlightComposite)
        {
            Raylib_cs.Raylib.BeginShaderMode(highlight);
            var hero = material!.GetRenderTexture(ImageEffectShaders.HeroInput);
            var light = material.GetRenderTexture(ImageEffectShaders.LightInput);
            // Raylib holds extra sampler textures only until the batch is next drawn, so they are
            // set after BeginShaderMode and the composite quad must follow without another flush
            // between. A target that was never rendered falls back to the blank texture.
            Raylib_cs.Raylib.SetShaderValueTexture(highlight, heroLocation, targets.TextureOf(hero) ?? blank);
            Raylib_cs.Raylib.SetShaderValueTexture(highlight, lightLocation, targets.TextureOf(light) ?? blank);
            // DrawnUv turns top-down pixel rows into bottom-up texture rows: with height 100 and
            // rows 10 to 30, v runs from 0.7 to 0.9. A null target gives an all-zero rectangle.
            Raylib_cs.Raylib.SetShaderValue(highlight, heroDrawnLocation, DrawnUv(hero), ShaderUniformDataType.Vec4);
            Raylib_cs.Raylib.SetShaderValue(highlight, lightDrawnLocation, DrawnUv(light), ShaderUniformDataType.Vec4);
            return true;
        }

        Raylib_cs.Raylib.BeginShaderMode(outline);
        Raylib_cs.Raylib.SetShaderValueTexture(outline, outlineLocation, targets.TextureOf(material!.GetRenderTexture(ImageEffectShaders.OutlineInput)) ?? blank);
        // The shader adds these offsets straight to texture coordinates, so they are fractions of
        // the picture, not pixels; 0.01 reaches one hundredth of its width.
        Raylib_cs.Raylib.SetShaderValue(outline, thicknessLocation, new System.Numerics.Vector2(material.GetFloat("_LineThicknessX"), material.GetFloat("_LineThicknessY")), ShaderUniformDataType.Vec2);
        Raylib_cs.Raylib.SetShaderValue(outline, intensityLocation, material.GetFloat("_LineIntensity"), ShaderUniformDataType.Float);
        // The material stores this switch as a float, while the shader compares an int with 1.
        Raylib_cs.Raylib.SetShaderValue(outline, flipLocation, material.GetFloat("_FlipY") >= 0.5f ? 1 : 0, ShaderUniformDataType.Int);
        return true;
    }

    // The drawn area in texture coordinates (u0, v0, u1, v1); pictures are stored bottom row first.
    private static System.Numerics.Vector4 DrawnUv(Engine.Rendering.RenderTexture? t) => t is null
        ? System.Numerics.Vector4.Zero
        : new(t.DrawnArea.X / t.Width, 1f - (t.DrawnArea.YMax / t.Height), t.DrawnArea.XMax / t.Width, 1f - (t.DrawnArea.Y / t.Height));

    /// <summary>Binds the flat silhouette shader; end with <see cref="End"/>.</summary>
    public void BeginSilhouette()
    {
        // Must come first, because the silhouette handle is assigned there.
        Load();
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.BeginShaderMode(silhouette);
    }

    public static void End()
    {
        // Quads still queued need the bound shader, so they are drawn before it is released.
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        // When nothing was ever bound there is nothing to unload. Otherwise the window must still
        // be open, as unloading needs its GL context.
        if (!loaded)
        {
            return;
        }

        Raylib_cs.Raylib.UnloadShader(highlight);
        Raylib_cs.Raylib.UnloadShader(outline);
        Raylib_cs.Raylib.UnloadShader(silhouette);
    }

    private void Load()
    {
        if (loaded)
        {
            return;
        }

        loaded = true;
        // A null vertex source selects Raylib's default vertex shader, which supplies fragTexCoord
        // and fragColor. The names looked up below must match the uniforms in the shader text;
        // texture0 needs no lookup because Raylib binds the drawn texture to it.
        highlight = Raylib_cs.Raylib.LoadShaderFromMemory(null, Highlight);
        heroLocation = Raylib_cs.Raylib.GetShaderLocation(highlight, "heroArea");
        lightLocation = Raylib_cs.Raylib.GetShaderLocation(highlight, "lightArea");
        heroDrawnLocation = Raylib_cs.Raylib.GetShaderLocation(highlight, "heroDrawn");
        lightDrawnLocation = Raylib_cs.Raylib.GetShaderLocation(highlight, "lightDrawn");
        outline = Raylib_cs.Raylib.LoadShaderFromMemory(null, Outline);
        outlineLocation = Raylib_cs.Raylib.GetShaderLocation(outline, "outlineSource");
        thicknessLocation = Raylib_cs.Raylib.GetShaderLocation(outline, "thickness");
        intensityLocation = Raylib_cs.Raylib.GetShaderLocation(outline, "intensity");
        flipLocation = Raylib_cs.Raylib.GetShaderLocation(outline, "flipY");
        silhouette = Raylib_cs.Raylib.LoadShaderFromMemory(null, Silhouette);
    }
}
