using System.Numerics;
using System.Text;
using Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>Paints a sorted draw list with Raylib's immediate-mode batcher, in screen pixels computed from the camera view.</summary>
internal sealed class DrawListPainter : IDisposable
{
    private const int QuadsMode = 0x0007;
    private const int TrianglesMode = 0x0004;

    private readonly TextureCache textures = new();
    private readonly Vector2[] world = new Vector2[4];
    private readonly Vector2[] uv = new Vector2[4];
    private readonly Vector2[] trianglePixels = new Vector2[3];
    private readonly Vector2[] triangleUv = new Vector2[3];
    private readonly Engine.Rendering.Color[] triangleColors = new Engine.Rendering.Color[3];
    private readonly Dictionary<string, byte[]> textBytes = new(ReferenceEqualityComparer.Instance);
    private readonly TextLayout layout = new();
    private readonly UiParticleShader uiParticles = new();
    private readonly PictureShaders pictures = new();
    private readonly BackdropCache backdrop = new();
    private readonly SpriteTrimCache trims = new();
    private GlyphAtlas? atlas;

    public int CachedTextures => textures.Count;

    /// <summary>The GPU targets of the engine's render textures.</summary>
    public RenderTargetCache Targets { get; } = new();

    /// <summary>Paints the sorted list; <paramref name="keepBackdrop"/> lets an unchanged backdrop come from its kept picture (the window's own frames).</summary>
    public void Paint(DrawList draws, in CameraView view, bool keepBackdrop)
    {
        // Flips and mirrored scales reverse the winding; nothing here is one-sided.
        Rlgl.DisableBackfaceCulling();
        atlas = GlyphAtlas.Shared;

        // A picture covers the whole target: what lies under the last one is never seen.
        ReadOnlySpan<DrawCommand> span = draws.AsSpan();
        int first = draws.FirstVisible();
        int kept = keepBackdrop && first == 0 ? backdrop.Apply(span, in view, this) : 0;
        if (kept == 0)
        {
            // The kept backdrop is copied opaque over every pixel; only without it is there anything to clear
            // (and the clear would also fill the depth buffer, which nothing here reads).
            Raylib_cs.Raylib.ClearBackground(ToRaylib(view.Background));
        }

        first = Math.Max(first, kept);
        PaintRange(span[first..], in view);
        Rlgl.SetTexture(0);
    }

    /// <summary>Paints these draws in order over what the target holds.</summary>
    public void PaintRange(ReadOnlySpan<DrawCommand> draws, in CameraView view)
    {
        foreach (ref readonly DrawCommand d in draws)
        {
            switch (d.Kind)
            {
                case DrawKind.Picture:
                    PaintPicture(in d, in view);
                    break;
                case DrawKind.Sprite when d.Sprite != null:
                    PaintSprite(in d, in view);
                    break;
                case DrawKind.Mesh or DrawKind.Line when d.Mesh != null:
                    PaintMesh(in d, in view);
                    break;
                case DrawKind.Text when !string.IsNullOrEmpty(d.Text):
                    PaintText(in d, in view);
                    break;
                default:
                    break;
            }
        }
    }

    /// <summary>Once a frame, after the last paint: ages the caches.</summary>
    public void EndFrame()
    {
        textures.EndFrame();
        trims.EndFrame();
        Targets.EndFrame();
        if (textBytes.Count > 1024)
        {
            textBytes.Clear();
        }
    }

    public void Dispose()
    {
        pictures.Dispose();
        backdrop.Dispose();
        Targets.Dispose();
        uiParticles.Dispose();
        textures.Dispose();
    }

    private void PaintSprite(in DrawCommand d, in CameraView view)
    {
        QuadGeometry.SpriteCorners(in d, world, uv);
        Engine.Rendering.Material? particleMaterial = UiParticleShader.Wants(d.Material) ? d.Material : null;
        bool flat = ImageEffectShaders.IsSilhouette(d.Material);
        if (particleMaterial == null && !flat)
        {
            // Blended at zero opacity the quad leaves every pixel as it was.
            if (Engine.Rendering.Color.ToByte(d.Tint.A) == 0 || !trims.TryGet(d.Sprite!, out Engine.Rendering.Rect part))
            {
                return;
            }

            Trim(part);
        }

        if (particleMaterial != null)
        {
            UiParticleShader.Scale(particleMaterial, in d, in view, world);
            uiParticles.Begin(particleMaterial, in d, in view);
        }

        if (flat)
        {
            pictures.BeginSilhouette();
        }

        Raylib_cs.Texture2D texture = textures.Get(d.Sprite!.Texture);
        BeginBatch(QuadsMode, texture.Id, 4);
        SetColor(flat ? d.Material!.Color with { A = d.Material.Color.A * d.Tint.A } : d.Tint);

        // Raylib's quads go top-left, bottom-left, bottom-right, top-right.
        Vertex(3, in view);
        Vertex(0, in view);
        Vertex(1, in view);
        Vertex(2, in view);
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (particleMaterial != null)
        {
            UiParticleShader.End();
        }

        if (flat)
        {
            PictureShaders.End();
        }
    }

    // Cuts the quad to a part of the sprite's rect. Corners 0, 1, 3 span the quad along the texture's u and v
    // (flips move the corners, not the texture coordinates), so one blend of them places both.
    private void Trim(Engine.Rendering.Rect part)
    {
        if (part.X == 0f && part.Y == 0f && part.Width == 1f && part.Height == 1f)
        {
            return;
        }

        Vector2 w0 = world[0], ws = world[1] - w0, wt = world[3] - w0;
        Vector2 t0 = uv[0], ts = uv[1] - t0, tt = uv[3] - t0;
        float s0 = part.X, s1 = part.XMax, v0 = part.Y, v1 = part.YMax;
        world[0] = w0 + (s0 * ws) + (v0 * wt);
        world[1] = w0 + (s1 * ws) + (v0 * wt);
        world[2] = w0 + (s1 * ws) + (v1 * wt);
        world[3] = w0 + (s0 * ws) + (v1 * wt);
        uv[0] = t0 + (s0 * ts) + (v0 * tt);
        uv[1] = t0 + (s1 * ts) + (v0 * tt);
        uv[2] = t0 + (s1 * ts) + (v1 * tt);
        uv[3] = t0 + (s0 * ts) + (v1 * tt);
    }

    // The whole target; render-texture pictures are stored bottom row first, so the top of the target reads v = 1.
    private void PaintPicture(in DrawCommand d, in CameraView view)
    {
        if (d.Picture is null)
        {
            PaintInPlace(d.Material, in view);
            return;
        }

        Raylib_cs.Texture2D texture = Targets.TextureOf(d.Picture) ?? textures.White;
        bool shaded = pictures.BeginComposite(d.Material, Targets, textures.White);
        PaintWholeTarget(texture.Id, d.Tint, in view);
        if (shaded)
        {
            PictureShaders.End();
        }
    }

    /// <summary>A render-texture picture over the whole target, its bottom-first rows upright.</summary>
    internal static void PaintWholeTarget(uint texture, Engine.Rendering.Color tint, in CameraView view)
    {
        float w = view.PixelWidth, h = view.PixelHeight;
        BeginBatch(QuadsMode, texture, 4);
        SetColor(tint);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex2f(0f, 0f);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(0f, h);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex2f(w, h);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex2f(w, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Vertex(int i, in CameraView view)
    {
        Vector2 p = view.WorldToPixel(world[i]);

        // Texture rows are uploaded top first, so v runs downwards on the GPU.
        Rlgl.TexCoord2f(uv[i].X, 1f - uv[i].Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void PaintMesh(in DrawCommand d, in CameraView view)
    {
        Engine.Rendering.Mesh mesh = d.Mesh!;
        if (d.SubMesh >= mesh.SubMeshCount)
        {
            return;
        }

        Vector3[] vertices = mesh.Vertices;
        Vector2[] meshUv = mesh.Uv;
        Engine.Rendering.Color[] colors = mesh.Colors;
        Engine.Rendering.Texture2D? main = d.Material?.MainTexture;
        Raylib_cs.Texture2D texture = main != null ? textures.Get(main) : textures.White;
        Vector2 scale = d.Material?.MainTextureScale ?? Vector2.One;
        Vector2 offset = d.Material?.MainTextureOffset ?? Vector2.Zero;

        // Vertex-frame quads (floating numbers) are played here too, so they join the shared batch: a shader of
        // their own would end the batch and switch programs at every number, which costs a software renderer more
        // than moving a few quads on the processor.
        bool animated = VertexAnimation.Plays(d.Material);
        float elapsed = animated ? VertexAnimation.Elapsed(d.Material!) : 0f;
        int[] indices = mesh.GetTriangles(d.SubMesh);
        int indexCount = mesh.GetIndexCount(d.SubMesh);
        BeginBatch(TrianglesMode, texture.Id, 3);
        for (int i = 0; i + 2 < indexCount; i += 3)
        {
            int shown = 0;
            for (int k = 0; k < 3; k++)
            {
                int v = indices[i + k];
                Vector3 local = vertices[v];
                Engine.Rendering.Color c;
                if (animated)
                {
                    // The shader's rules on the processor: key opacities fade the tint.
                    (local, float alpha) = VertexAnimation.Evaluate(mesh, v, elapsed);
                    c = d.Tint with { A = d.Tint.A * alpha };
                }
                else
                {
                    c = colors.Length > 0 ? colors[v] * d.Tint : d.Tint;
                }

                triangleColors[k] = c;
                shown |= Engine.Rendering.Color.ToByte(c.A);
                triangleUv[k] = ((meshUv.Length > 0 ? meshUv[v] : Vector2.Zero) * scale) + offset;
                Vector3 w = Vector3.Transform(local, d.World);
                trianglePixels[k] = view.WorldToPixel(new Vector2(w.X, w.Y));
            }

            // Blended at zero opacity a triangle leaves every pixel as it was, and faded-out numbers stay in their
            // batch: a software renderer would still fill them.
            if (shown == 0)
            {
                continue;
            }

            Rlgl.CheckRenderBatchLimit(3);
            for (int k = 0; k < 3; k++)
            {
                SetColor(triangleColors[k]);
                Rlgl.TexCoord2f(triangleUv[k].X, 1f - triangleUv[k].Y);
                Rlgl.Vertex2f(trianglePixels[k].X, trianglePixels[k].Y);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void PaintText(in DrawCommand d, in CameraView view)
    {
        if (atlas is null)
        {
            PaintTextWithDefaultFont(in d, in view);
            return;
        }

        Raylib_cs.Texture2D texture = textures.Get(atlas.Texture);
        float w = atlas.Texture.Width, h = atlas.Texture.Height;
        Vector2 centre = view.WorldToPixel(new Vector2(d.Position.X, d.Position.Y));
        Engine.Rendering.Color[]? colors = d.TextColors;
        foreach (ref readonly GlyphQuad q in layout.Layout(atlas, d.Text!, centre, d.FontSize * view.PixelsPerUnit))
        {
            BeginBatch(QuadsMode, texture.Id, 4);
            SetColor(colors is not null && q.Index < colors.Length ? colors[q.Index] * d.Tint : d.Tint);
            float u0 = q.SourceX / w, u1 = (q.SourceX + q.SourceWidth) / w, v0 = q.SourceY / h, v1 = (q.SourceY + q.SourceHeight) / h;

            // Atlas rows are uploaded top first, so the source rectangle's v runs down as the screen's y does.
            Rlgl.TexCoord2f(u0, v0);
            Rlgl.Vertex2f(q.Left, q.Top);
            Rlgl.TexCoord2f(u0, v1);
            Rlgl.Vertex2f(q.Left, q.Bottom);
            Rlgl.TexCoord2f(u1, v1);
            Rlgl.Vertex2f(q.Right, q.Bottom);
            Rlgl.TexCoord2f(u1, v0);
            Rlgl.Vertex2f(q.Right, q.Top);
            Rlgl.End();
        }

        Rlgl.SetTexture(0);
    }

    private unsafe void PaintTextWithDefaultFont(in DrawCommand d, in CameraView view)
    {
        string text = d.Text!;
        if (!textBytes.TryGetValue(text, out byte[]? bytes))
        {
            bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
            Encoding.UTF8.GetBytes(text, bytes);
            textBytes.Add(text, bytes);
        }

        int size = Math.Max(1, (int)MathF.Round(d.FontSize * view.PixelsPerUnit));
        Vector2 p = view.WorldToPixel(new Vector2(d.Position.X, d.Position.Y));
        fixed (byte* b = bytes)
        {
            // Text is centred on its position.
            int width = Raylib_cs.Raylib.MeasureText((sbyte*)b, size);
            Raylib_cs.Raylib.DrawText((sbyte*)b, (int)(p.X - (width * 0.5f)), (int)(p.Y - (size * 0.5f)), size, ToRaylib(d.Tint));
        }
    }

    // The highlight composite over the scene already drawn: the brighter of the two (a max blend) where the hero
    // picture drew, then the light picture added where it drew.
    private void PaintInPlace(Engine.Rendering.Material? material, in CameraView view)
    {
        if (material is null)
        {
            return;
        }

        BlendArea(material.GetRenderTexture(ImageEffectShaders.HeroInput), BlendMax, in view);
        BlendArea(material.GetRenderTexture(ImageEffectShaders.LightInput), BlendAdd, in view);
    }

    private const int GlOne = 1;
    private const int BlendMax = 0x8008;
    private const int BlendAdd = 0x8006;

    private void BlendArea(Engine.Rendering.RenderTexture? input, int equation, in CameraView view)
    {
        if (input is null || Targets.TextureOf(input) is not { } texture)
        {
            return;
        }

        Engine.Rendering.Rect r = input.DrawnArea;
        float w = input.Width, h = input.Height;
        float sx = view.PixelWidth / w, sy = view.PixelHeight / h;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactors(GlOne, GlOne, equation);
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.Custom);
        BeginBatch(QuadsMode, texture.Id, 4);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(r.X / w, 1f - (r.Y / h));
        Rlgl.Vertex2f(r.X * sx, r.Y * sy);
        Rlgl.TexCoord2f(r.X / w, 1f - (r.YMax / h));
        Rlgl.Vertex2f(r.X * sx, r.YMax * sy);
        Rlgl.TexCoord2f(r.XMax / w, 1f - (r.YMax / h));
        Rlgl.Vertex2f(r.XMax * sx, r.YMax * sy);
        Rlgl.TexCoord2f(r.XMax / w, 1f - (r.Y / h));
        Rlgl.Vertex2f(r.XMax * sx, r.Y * sy);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib_cs.Raylib.EndBlendMode();
    }

    // A full batch is flushed by the check. Binding a new texture may start a call whose draw mode is stale, and
    // setting the mode then starts one on the default texture: bind, set the mode, bind again, so the vertices get
    // both whatever the previous draw left (a sprite after mesh triangles on the same texture drew white).
    internal static void BeginBatch(int mode, uint texture, int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(mode);
        Rlgl.SetTexture(texture);
    }

    private static void SetColor(Engine.Rendering.Color c) =>
        Rlgl.Color4ub(Engine.Rendering.Color.ToByte(c.R), Engine.Rendering.Color.ToByte(c.G), Engine.Rendering.Color.ToByte(c.B), Engine.Rendering.Color.ToByte(c.A));

    internal static RlColor ToRaylib(Engine.Rendering.Color c) =>
        new(Engine.Rendering.Color.ToByte(c.R), Engine.Rendering.Color.ToByte(c.G), Engine.Rendering.Color.ToByte(c.B), Engine.Rendering.Color.ToByte(c.A));
}
