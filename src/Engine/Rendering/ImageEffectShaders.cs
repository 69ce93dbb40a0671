using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The image-effect shaders this engine ships, by name, and their processor twin for the software renderer (the
/// window backend runs the same rules on the GPU). Composites read the picture being copied as "_MainTex":
/// <list type="bullet">
/// <item><see cref="HighlightComposite"/>: per channel the brighter of the picture and "_heroWithBlackArea" (the
/// scene again with the highlighted heroes unlit), plus "_pointLightArea" added (drawn on transparent black, so its
/// colours are already weighted by their cover).</item>
/// <item><see cref="OutlineComposite"/>: where "_OutlineSource" is empty but a neighbour "_LineThicknessX" /
/// "_LineThicknessY" (fractions of the picture) away is not, that neighbour's colour over the picture, weighted by
/// its alpha × "_LineIntensity"; "_FlipY" 1 reads the outline source upside down.</item>
/// </list>
/// <see cref="HighlightReplacement"/> draws as the default shader does, unlit; <see cref="OutlineBuffer"/> draws
/// each texel's coverage in "_Color" (a flat silhouette), unlit.
/// </summary>
public static class ImageEffectShaders
{
    public const string HighlightReplacement = "battle/Shader/FX/localHighLightEffect/OutLineBuff2";
    public const string HighlightComposite = "battle/Shader/FX/localHighLightEffect/LocalHighLightImageEffect";
    public const string OutlineComposite = "Hidden/OutlineEffect";
    public const string OutlineBuffer = "Hidden/OutlineBufferEffect";

    public const string HeroInput = "_heroWithBlackArea";
    public const string LightInput = "_pointLightArea";
    public const string OutlineInput = "_OutlineSource";

    /// <summary>
    /// True when the composite works pixel by pixel on the picture alone, so a backend may apply it over what is
    /// already drawn (only where its inputs drew) instead of drawing the picture first.
    /// </summary>
    public static bool AppliesInPlace(Material? material) => material?.Shader.Name == HighlightComposite;

    /// <summary>True when <paramref name="material"/> draws a flat silhouette in its colour.</summary>
    public static bool IsSilhouette(Material? material) => material?.Shader.Name == OutlineBuffer;

    /// <summary>Writes the composite of <paramref name="source"/> through <paramref name="material"/> into <paramref name="target"/> (both top row first).</summary>
    public static void Apply(Material? material, Texture2D? source, Texture2D target)
    {
        ArgumentNullException.ThrowIfNull(target);
        string shader = material?.Shader.Name ?? "";
        Texture2D? hero = shader == HighlightComposite ? material!.GetRenderTexture(HeroInput)?.Pixels : null;
        Texture2D? light = shader == HighlightComposite ? material!.GetRenderTexture(LightInput)?.Pixels : null;
        Texture2D? outline = shader == OutlineComposite ? material!.GetRenderTexture(OutlineInput)?.Pixels : null;
        float thicknessX = material?.GetFloat("_LineThicknessX") ?? 0f, thicknessY = material?.GetFloat("_LineThicknessY") ?? 0f;
        float intensity = material?.GetFloat("_LineIntensity") ?? 0f;
        bool flip = material?.GetFloat("_FlipY") >= 0.5f;
        int w = target.Width, h = target.Height;
        for (int y = 0; y < h; y++)
        {
            float v = (y + 0.5f) / h;
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w;
                Vector4 c = Read(source, u, v);
                if (hero is not null || light is not null)
                {
                    c = Vector4.Max(c, Read(hero, u, v));
                    Vector4 l = Read(light, u, v);
                    c += new Vector4(l.X, l.Y, l.Z, 0f);
                    c.W = 1f;
                }
                else if (outline is not null)
                {
                    c = Outline(c, outline, u, flip ? 1f - v : v, thicknessX, flip ? -thicknessY : thicknessY, intensity);
                }

                target.SetPixel(x, y, new Color(c.X, c.Y, c.Z, c.W));
            }
        }

        target.Apply();
    }

    private static Vector4 Outline(Vector4 picture, Texture2D outline, float u, float v, float dx, float dy, float intensity)
    {
        if (Read(outline, u, v).W > 0f)
        {
            return picture;
        }

        Vector4 best = Vector4.Zero;
        Span<Vector2> steps = [new(dx, 0f), new(-dx, 0f), new(0f, dy), new(0f, -dy)];
        foreach (Vector2 s in steps)
        {
            Vector4 n = Read(outline, u + s.X, v + s.Y);
            if (n.W > best.W)
            {
                best = n;
            }
        }

        float k = Math.Clamp(best.W * intensity, 0f, 1f);
        return new Vector4(Vector3.Lerp(new Vector3(picture.X, picture.Y, picture.Z), new Vector3(best.X, best.Y, best.Z), k), picture.W);
    }

    // u, v from the bottom-left corner, as texture coordinates run; outside the picture reads transparent.
    private static Vector4 Read(Texture2D? texture, float u, float v)
    {
        if (texture is null || !texture.HasPixels || u < 0f || u >= 1f || v < 0f || v >= 1f)
        {
            return Vector4.Zero;
        }

        Color c = texture.GetPixel((int)(u * texture.Width), (int)(v * texture.Height));
        return new Vector4(c.R, c.G, c.B, c.A);
    }
}
