using Engine.Rendering;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Keeps the window's backdrop (the clear and the leading draws up to the "Environment" layer: the field, its grid,
/// the ships) as a picture while it stays the same, and copies that picture to the screen pixel for pixel instead
/// of painting it again. A software renderer pays for every textured pixel, and a full-screen field is the largest
/// draw of a frame. A draw becomes part of the picture once it is unchanged for two frames running, so a moving
/// backdrop is painted as before. Main thread only.
/// </summary>
internal sealed class BackdropCache : IDisposable
{
    private const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    private readonly int topLayer = SortingLayers.IndexOf(SortingLayers.Environment);
    private BackdropDraw[] current = new BackdropDraw[16];
    private BackdropDraw[] previous = new BackdropDraw[16];
    private BackdropDraw[] kept = new BackdropDraw[16];
    private int previousCount;
    private int keptCount;
    private CameraView previousView;
    private CameraView keptView;
    private RenderTexture2D picture;
    private Raylib_cs.Shader copyShader;
    private bool copyShaderLoaded;

    /// <summary>How many draws the picture holds (0 when there is none).</summary>
    public int Count => keptCount;

    /// <summary>
    /// Puts the backdrop of <paramref name="draws"/> on the screen, painting it into the picture through
    /// <paramref name="paint"/> when it changed; returns how many leading draws that covered (0: paint them all).
    /// </summary>
    public int Apply(ReadOnlySpan<DrawCommand> draws, in CameraView view, DrawListPainter paint)
    {
        int run = 0;
        while (run < draws.Length && BackdropDraw.TryOf(in draws[run], topLayer, out BackdropDraw d))
        {
            if (run == current.Length)
            {
                Array.Resize(ref current, run * 2);
            }

            current[run++] = d;
        }

        int stable = view == previousView ? Matching(current, run, previous, previousCount) : 0;
        (current, previous) = (previous, current);
        previousCount = run;
        previousView = view;
        if (keptCount > 0 && view == keptView && Matching(previous, run, kept, keptCount) == keptCount)
        {
            Copy(in view);
            return keptCount;
        }

        if (stable == 0)
        {
            keptCount = 0;
            return 0;
        }

        Keep(draws[..stable], in view, paint);
        Copy(in view);
        return stable;
    }

    public void Dispose()
    {
        UnloadPicture();
        if (copyShader.Id != 0 && copyShader.Id != Rlgl.GetShaderIdDefault())
        {
            Raylib_cs.Raylib.UnloadShader(copyShader);
        }

        copyShader = default;
        copyShaderLoaded = false;
    }

    private void UnloadPicture()
    {
        if (picture.Id != 0)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(picture);
            picture = default;
        }
    }

    private static int Matching(BackdropDraw[] a, int aCount, BackdropDraw[] b, int bCount)
    {
        int n = Math.Min(aCount, bCount), i = 0;
        while (i < n && a[i] == b[i])
        {
            i++;
        }

        return i;
    }

    private void Keep(ReadOnlySpan<DrawCommand> draws, in CameraView view, DrawListPainter paint)
    {
        if (picture.Id == 0 || picture.Texture.Width != view.PixelWidth || picture.Texture.Height != view.PixelHeight)
        {
            UnloadPicture();
            picture = Raylib_cs.Raylib.LoadRenderTexture(view.PixelWidth, view.PixelHeight);

            // Copied one texel to one pixel: nearest keeps the picture exact.
            Raylib_cs.Raylib.SetTextureFilter(picture.Texture, TextureFilter.Point);
        }

        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.BeginTextureMode(picture);
        Raylib_cs.Raylib.ClearBackground(DrawListPainter.ToRaylib(view.Background));
        paint.PaintRange(draws, in view);
        Raylib_cs.Raylib.EndTextureMode();
        if (kept.Length < draws.Length)
        {
            Array.Resize(ref kept, previous.Length);
        }

        previous.AsSpan(0, draws.Length).CopyTo(kept);
        keptCount = draws.Length;
        keptView = view;
    }

    // The picture replaces everything under it, so it is copied without blending, and by a shader that only reads
    // the texel (the default one multiplies it by two white colours, which a software renderer pays for at every
    // pixel); its rows are stored bottom first.
    private void Copy(in CameraView view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        bool shaded = LoadCopyShader();
        if (shaded)
        {
            Raylib_cs.Raylib.BeginShaderMode(copyShader);
        }

        DrawListPainter.PaintWholeTarget(picture.Texture.Id, Engine.Rendering.Color.White, in view);
        Rlgl.DrawRenderBatchActive();
        if (shaded)
        {
            Raylib_cs.Raylib.EndShaderMode();
        }

        // The copy covers every pixel: let it be filled while the draws above it are made.
        RendererFlush.Run();
        Rlgl.EnableColorBlend();
    }

    // Loaded on first use, after the window exists; false (the default shader copies) when it did not compile.
    private bool LoadCopyShader()
    {
        if (!copyShaderLoaded)
        {
            copyShaderLoaded = true;
            copyShader = Raylib_cs.Raylib.LoadShaderFromMemory(null, CopyFragment);
        }

        return copyShader.Id != 0 && copyShader.Id != Rlgl.GetShaderIdDefault();
    }
}
