/*
 * Rasterises draw commands on the CPU in list order, each one blending over what the earlier ones
 * left. Render sets the size and pixel buffer, then sends each command to a sprite, mesh or text
 * method, or to an image effect for a picture. Sprites and meshes become pixel-space triangles
 * that Triangle fills, while text is filled glyph by glyph; both end in Blend, which alone writes
 * colours from these paths. The size, buffer and scratch arrays are fields that Render and its
 * helpers share, so an instance can do one render at a time.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Draws a sorted draw list into an RGBA image without a GPU, for headless screenshots: textured, tinted
/// triangles with point sampling and alpha blending; text from the shared glyph atlas, sampled bilinearly as a GPU
/// does, so its pixels match the window's. Without an atlas text is not drawn.
/// </summary>
public sealed class SoftwareRenderer
{
    /// <summary>
    /// Scratch for the four corners of the current sprite, overwritten by each DrawSprite call so
    /// that sprites allocate no arrays.
    /// </summary>
    private readonly Vector2[] quadWorld = new Vector2[4];
    private readonly Vector2[] quadUv = new Vector2[4];
    private readonly Vector2[] quadPixels = new Vector2[4];
    private readonly TextLayout layout = new();
    /// <summary>
    /// The same array the returned image wraps, top row first, four bytes a pixel.
    /// </summary>
    private byte[] target = [];
    private int width;
    private int height;

    /// <summary>Renders the list into <paramref name="target"/>'s <see cref="RenderTexture.Pixels"/> (made or resized as needed).</summary>
    public void RenderInto(RenderTexture target, DrawList draws, in CameraView view)
    {
        ArgumentNullException.ThrowIfNull(target);
        // The target's size replaces the view's own, so the caller's PixelWidth and PixelHeight
        // have no effect here. Render makes a new texture on each call, so one taken from an
        // earlier call is not updated.
        target.Pixels = Render(draws, view with { PixelWidth = target.Width, PixelHeight = target.Height });
    }

    /// <summary>Renders the list (already sorted) as the camera sees it and returns the image.</summary>
    public Texture2D Render(DrawList draws, in CameraView view)
    {
        ArgumentNullException.ThrowIfNull(draws);
        // At least one pixel each way, so a view of zero size still gives a valid 1x1 image.
        width = Math.Max(1, view.PixelWidth);
        height = Math.Max(1, view.PixelHeight);
        target = new byte[width * height * 4];
        // The texture keeps this array instead of copying it, so what Blend writes to the field
        // shows in the image with no copy at the end.
        var image = new Texture2D(width, height, target);
        image.Fill(view.Background);
        var atlas = GlyphAtlas.Shared;

        // A picture covers the whole target: what lies under the last one is never seen.
        ReadOnlySpan<DrawCommand> span = draws.AsSpan();
        int first = draws.FirstVisible();
        foreach (ref readonly DrawCommand d in span[first..])
        {
            switch (d.Kind)
            {
                case DrawKind.Picture:
                    // Without a picture of its own the command takes the image drawn so far as its
                    // source, so its place in the list decides what the effect sees.
                    ImageEffectShaders.Apply(d.Material, d.Picture is null ? image : d.Picture.Pixels, image);
                    break;
                case DrawKind.Sprite when d.Sprite != null:
                    DrawSprite(in d, in view);
                    break;
                // The null check covers both kinds; a command that fails its guard falls to the
                // default and draws nothing.
                case DrawKind.Mesh or DrawKind.Line when d.Mesh != null:
                    DrawMesh(in d, in view);
                    break;
                case DrawKind.Text when atlas != null && !string.IsNullOrEmpty(d.Text):
                    DrawText(in d, in view, atlas);
                    break;
                default:
                    break;
            }
        }

        // Applied after all drawing, so it removes the background outside the rectangle as well.
        if (view.HasScissor)
        {
            ClearOutside(view.Scissor);
        }

        return image;
    }

    // Drawing limited to a rectangle: everything outside it is transparent black.
    private void ClearOutside(Rect r)
    {
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Left and top are inside, right and bottom are not: X 10 with width 5 keeps
                // columns 10 to 14. Y counts rows down from the top.
                if (x < r.X || x >= r.XMax || y < r.Y || y >= r.YMax)
                {
                    target.AsSpan(((y * width) + x) * 4, 4).Clear();
                }
            }
        }
    }

    private void DrawSprite(in DrawCommand d, in CameraView view)
    {
        QuadGeometry.SpriteCorners(in d, quadWorld, quadUv);
        Texture2D texture = d.Sprite!.Texture;
        Vector2[] p = quadPixels;
        for (int i = 0; i < 4; i++)
        {
            p[i] = view.WorldToPixel(quadWorld[i]);
        }

        // A silhouette takes its colour from the material and only its shape from the texture's
        // alpha; the tint's alpha still fades it.
        bool flat = ImageEffectShaders.IsSilhouette(d.Material);
        Color tint = flat ? d.Material!.Color * new Color(1f, 1f, 1f, d.Tint.A) : d.Tint;
        // The quad is split along the diagonal from corner 0 to corner 2, so the corners must come
        // in order around its outline.
        Triangle(p[0], p[1], p[2], quadUv[0], quadUv[1], quadUv[2], tint, tint, tint, texture, Vector2.One, Vector2.Zero, flat);
        Triangle(p[0], p[2], p[3], quadUv[0], quadUv[2], quadUv[3], tint, tint, tint, texture, Vector2.One, Vector2.Zero, flat);
    }

    private void DrawMesh(in DrawCommand d, in CameraView view)
    {
        Mesh mesh = d.Mesh!;
        Vector3[] vertices = mesh.Vertices;
        Vector2[] uv = mesh.Uv;
        Color[] colors = mesh.Colors;
        Texture2D? texture = d.Material?.MainTexture;
        Vector2 scale = d.Material?.MainTextureScale ?? Vector2.One;
        Vector2 offset = d.Material?.MainTextureOffset ?? Vector2.Zero;
        // A submesh the mesh does not have gives no indices and a count of zero, so nothing is
        // drawn.
        int[] indices = d.SubMesh < mesh.SubMeshCount ? mesh.GetTriangles(d.SubMesh) : [];
        int indexCount = d.SubMesh < mesh.SubMeshCount ? mesh.GetIndexCount(d.SubMesh) : 0;
        bool animated = VertexAnimation.Plays(d.Material);
        // Read once per draw, so that all vertices are evaluated at the same moment.
        float elapsed = animated ? VertexAnimation.Elapsed(d.Material!) : 0f;
        // Bounded by the index count, not the array's length. An incomplete last triple is
        // skipped: 7 indices draw two triangles.
        for (int i = 0; i + 2 < indexCount; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            Vector2 ua = uv.Length > 0 ? uv[a] : Vector2.Zero, ub = uv.Length > 0 ? uv[b] : Vector2.Zero, uc = uv.Length > 0 ? uv[c] : Vector2.Zero;
            if (animated)
            {
                // Vertex colours carry key opacities here, not a tint: the glyph keeps its texel colour.
                (Vector3 wa, float aa) = VertexAnimation.Evaluate(mesh, a, elapsed);
                (Vector3 wb, float ab) = VertexAnimation.Evaluate(mesh, b, elapsed);
                (Vector3 wc, float ac) = VertexAnimation.Evaluate(mesh, c, elapsed);
                Triangle(
                    Project(wa, d.World, view), Project(wb, d.World, view), Project(wc, d.World, view), ua, ub, uc,
                    d.Tint with { A = d.Tint.A * aa }, d.Tint with { A = d.Tint.A * ab }, d.Tint with { A = d.Tint.A * ac }, texture, scale, offset);
                continue;
            }

            Vector2 pa = Project(vertices[a], d.World, view), pb = Project(vertices[b], d.World, view), pc = Project(vertices[c], d.World, view);
            // A mesh without vertex colours takes the draw's tint alone.
            Color ca = colors.Length > 0 ? colors[a] * d.Tint : d.Tint;
            Color cb = colors.Length > 0 ? colors[b] * d.Tint : d.Tint;
            Color cc = colors.Length > 0 ? colors[c] * d.Tint : d.Tint;
            Triangle(pa, pb, pc, ua, ub, uc, ca, cb, cc, texture, scale, offset);
        }
    }

    private void DrawText(in DrawCommand d, in CameraView view, GlyphAtlas atlas)
    {
        Vector2 centre = view.WorldToPixel(new Vector2(d.Position.X, d.Position.Y));
        Texture2D texture = atlas.Texture;
        ReadOnlySpan<byte> source = texture.RawPixels;
        Color[]? colors = d.TextColors;
        foreach (ref readonly GlyphQuad q in layout.Layout(atlas, d.Text!, centre, d.FontSize * view.PixelsPerUnit))
        {
            // The index is the character's place in the whole string, line breaks included: in
            // "ab\ncd" the c uses colour 3. Characters past the end of the array get the plain
            // tint.
            Color tint = colors is not null && q.Index < colors.Length ? colors[q.Index] * d.Tint : d.Tint;
            // Clipped to the image because Blend does no bounds check; a glyph wholly outside
            // leaves an empty range.
            int x0 = Math.Max(0, (int)MathF.Floor(q.Left)), x1 = Math.Min(width, (int)MathF.Ceiling(q.Right));
            int y0 = Math.Max(0, (int)MathF.Floor(q.Top)), y1 = Math.Min(height, (int)MathF.Ceiling(q.Bottom));
            // Texels per screen pixel: a 20-texel glyph drawn 10 pixels wide steps 2 texels at a
            // time.
            float sx = q.SourceWidth / (q.Right - q.Left), sy = q.SourceHeight / (q.Bottom - q.Top);
            for (int y = y0; y < y1; y++)
            {
                // Texel centres sit at half pixels, as a GPU's bilinear filter reads them.
                float v = q.SourceY + (((y + 0.5f) - q.Top) * sy) - 0.5f;
                for (int x = x0; x < x1; x++)
                {
                    // With SourceX 40 and a step of 2, the glyph's first pixel reads 40 + 0.5 * 2
                    // - 0.5 = 40.5, halfway between texels 40 and 41.
                    float u = q.SourceX + (((x + 0.5f) - q.Left) * sx) - 0.5f;
                    float coverage = BilinearAlpha(source, texture.Width, texture.Height, u, v, q);
                    if (coverage > 0f)
                    {
                        Blend(x, y, tint with { A = tint.A * coverage });
                    }
                }
            }
        }
    }

    // The alpha channel at a point between texels, clamped to the glyph's own rectangle.
    private static float BilinearAlpha(ReadOnlySpan<byte> rgba, int textureWidth, int textureHeight, float u, float v, in GlyphQuad q)
    {
        // Keeps neighbouring glyphs in the atlas from bleeding in. For a glyph 8 texels wide at
        // 40, u stops at 47, where the fraction is 0 and texel 48 has no weight.
        u = Math.Clamp(u, q.SourceX, q.SourceX + q.SourceWidth - 1);
        v = Math.Clamp(v, q.SourceY, q.SourceY + q.SourceHeight - 1);
        int ix = (int)u, iy = (int)v;
        float fx = u - ix, fy = v - iy;
        // The neighbour is read even when its weight is zero, so it must stay inside the atlas for
        // glyphs on its last column or row.
        int ix1 = Math.Min(ix + 1, textureWidth - 1), iy1 = Math.Min(iy + 1, textureHeight - 1);
        float a00 = rgba[(((iy * textureWidth) + ix) * 4) + 3], a10 = rgba[(((iy * textureWidth) + ix1) * 4) + 3];
        float a01 = rgba[(((iy1 * textureWidth) + ix) * 4) + 3], a11 = rgba[(((iy1 * textureWidth) + ix1) * 4) + 3];
        float top = a00 + ((a10 - a00) * fx), bottom = a01 + ((a11 - a01) * fx);
        return (top + ((bottom - top) * fy)) / 255f;
    }

    private static Vector2 Project(Vector3 local, in Matrix4x4 world, in CameraView view)
    {
        // Depth is dropped after the transform: z neither scales nor hides anything, and only list
        // order decides what covers what.
        Vector3 w = Vector3.Transform(local, world);
        return view.WorldToPixel(new Vector2(w.X, w.Y));
    }

    private void Triangle(
        Vector2 p0, Vector2 p1, Vector2 p2,
        Vector2 t0, Vector2 t1, Vector2 t2,
        Color c0, Color c1, Color c2,
        Texture2D? texture, Vector2 uvScale, Vector2 uvOffset, bool flat = false)
    {
        float area = Edge(p0, p1, p2);
        // A triangle with almost no area covers nothing worth drawing and would make the divisions
        // below blow up.
        if (MathF.Abs(area) < 1e-6f)
        {
            return;
        }

        int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.X, MathF.Min(p1.X, p2.X))));
        int maxX = Math.Min(width - 1, (int)MathF.Ceiling(MathF.Max(p0.X, MathF.Max(p1.X, p2.X))));
        int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y))));
        int maxY = Math.Min(height - 1, (int)MathF.Ceiling(MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y))));
        for (int y = minY; y <= maxY; y++)
        {
            for (int x = minX; x <= maxX; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Dividing by the signed area makes the weights positive inside for either
                // winding, so mirrored shapes are drawn too. For (0,0), (4,0), (0,4) the area term
                // is 16, and the pixel centre (0.5, 0.5) gets 12/16, 2/16 and 2/16, which add up
                // to 1.
                float w0 = Edge(p1, p2, p) / area, w1 = Edge(p2, p0, p) / area, w2 = Edge(p0, p1, p) / area;
                if (w0 < 0 || w1 < 0 || w2 < 0)
                {
                    continue;
                }

                Color c = new(
                    (c0.R * w0) + (c1.R * w1) + (c2.R * w2),
                    (c0.G * w0) + (c1.G * w1) + (c2.G * w2),
                    (c0.B * w0) + (c1.B * w1) + (c2.B * w2),
                    (c0.A * w0) + (c1.A * w1) + (c2.A * w2));
                if (texture != null)
                {
                    Vector2 uv = (((t0 * w0) + (t1 * w1) + (t2 * w2)) * uvScale) + uvOffset;
                    Color texel = Sample(texture, uv);
                    c = flat ? c with { A = c.A * texel.A } : c * texel;
                }

                Blend(x, y, c);
            }
        }
    }

    /// <summary>
    /// Twice the signed area of the triangle a, b, p; the sign tells on which side of the line from
    /// a to b the point lies.
    /// </summary>
    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));

    private static Color Sample(Texture2D texture, Vector2 uv)
    {
        // White leaves the tint unchanged, so a texture without pixels draws as plain colour.
        if (!texture.HasPixels)
        {
            return Color.White;
        }

        // Repeat outside 0..1, so scrolled texture offsets wrap.
        float u = uv.X - MathF.Floor(uv.X), v = uv.Y - MathF.Floor(uv.Y);
        // 1.25 becomes 0.25 and -0.25 becomes 0.75, column 6 of 8. A tiny negative can round to
        // exactly 1, which GetPixel clamps to the last texel. GetPixel counts y from the bottom as
        // uv does, so no flip is needed.
        return texture.GetPixel((int)(u * texture.Width), (int)(v * texture.Height));
    }

    /// <summary>
    /// Source-over blending with straight source alpha. The caller must keep x and y inside the
    /// image, since an x past the row's end would land in the next row.
    /// </summary>
    private void Blend(int x, int y, Color src)
    {
        float a = Math.Clamp(src.A, 0f, 1f);
        if (a <= 0f)
        {
            return;
        }

        int i = ((y * width) + x) * 4;
        float inv = 1f - a;
        target[i] = Color.ToByte((src.R * a) + (target[i] / 255f * inv));
        target[i + 1] = Color.ToByte((src.G * a) + (target[i + 1] / 255f * inv));
        target[i + 2] = Color.ToByte((src.B * a) + (target[i + 2] / 255f * inv));
        // Coverage accumulates: 0.5 over 0.5 gives 0.75, and an opaque pixel stays opaque.
        target[i + 3] = Color.ToByte(a + (target[i + 3] / 255f * inv));
    }
}
