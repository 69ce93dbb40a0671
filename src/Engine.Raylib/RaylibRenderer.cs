using Engine.Rendering;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Draws each frame into the window and shows it at the start of the next one: the frame is handed to the renderer
/// at once, so a software renderer fills its pixels while the game runs its next step, and the swap (which waits
/// for those pixels, paces the frame and polls the window's events) comes only when the next frame is drawn.
/// </summary>
internal sealed class RaylibRenderer : IRenderBackend, IDisposable
{
    private readonly DrawListPainter painter = new();
    private bool captureRequested;
    private bool presentPending;
    private Engine.Rendering.Texture2D? capture;

    public void Render(DrawList draws, in CameraView view)
    {
        ArgumentNullException.ThrowIfNull(draws);
        Present();
        Raylib_cs.Raylib.BeginDrawing();
        painter.Paint(draws, in view, true);
        Rlgl.DrawRenderBatchActive();
        if (captureRequested)
        {
            // Read back before EndDrawing swaps buffers; the back buffer is undefined afterwards.
            captureRequested = false;
            capture = ReadScreen();
        }

        painter.EndFrame();
        RendererFlush.Run();
        presentPending = true;
    }

    /// <summary>Shows the frame drawn last, if it is not shown yet.</summary>
    public void Present()
    {
        if (presentPending)
        {
            presentPending = false;
            Raylib_cs.Raylib.EndDrawing();
        }
    }

    public void RenderTo(Engine.Rendering.RenderTexture target, DrawList draws, in CameraView view)
    {

        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(draws);
        Raylib_cs.Raylib.BeginTextureMode(painter.Targets.Get(target));
        if (view.HasScissor)
        {
            // The target's rows run bottom up; the scissor's y is from the top. Outside it the target keeps older
            // pixels, which readers skip: they read only the drawn area.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor((int)view.Scissor.X, target.Height - (int)view.Scissor.YMax, (int)view.Scissor.Width, (int)view.Scissor.Height);
        }

        painter.Paint(draws, in view, false);
        Rlgl.DrawRenderBatchActive();
        if (view.HasScissor)
        {
            Rlgl.DisableScissorTest();
        }

        Raylib_cs.Raylib.EndTextureMode();
    }

    public void RequestCapture() => captureRequested = true;

    public Engine.Rendering.Texture2D? TakeCapture()
    {
        Engine.Rendering.Texture2D? taken = capture;
        capture = null;
        return taken;
    }

    public void Dispose()
    {
        Present();
        painter.Dispose();
    }

    private static unsafe Engine.Rendering.Texture2D ReadScreen()
    {
        Image image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);

            // The window has no use for alpha; keep the picture opaque.
            for (int i = 3; i < pixels.Length; i += 4)
            {
                pixels[i] = 255;
            }

            return new Engine.Rendering.Texture2D(image.Width, image.Height, pixels) { Name = "screen" };
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
