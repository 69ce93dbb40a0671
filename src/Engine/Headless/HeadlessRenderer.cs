using Engine.Rendering;

namespace Engine.Headless;

/// <summary>
/// The renderer without a GPU: keeps a copy of the last frame's sorted draws for tests to inspect, and draws a
/// captured frame with the software rasteriser.
/// </summary>
public sealed class HeadlessRenderer : IRenderBackend
{
    private readonly SoftwareRenderer software = new();
    private bool captureRequested;
    private Texture2D? capture;

    /// <summary>The draws of the last rendered frame, in drawing order.</summary>
    public DrawList Draws { get; } = new();

    /// <summary>The camera view of the last rendered frame.</summary>
    public CameraView View { get; private set; }

    /// <summary>How many frames were rendered.</summary>
    public int FramesRendered { get; private set; }

    public void Render(DrawList draws, in CameraView view)
    {
        ArgumentNullException.ThrowIfNull(draws);
        Draws.CopyFrom(draws);
        View = view;
        FramesRendered++;
        if (captureRequested)
        {
            captureRequested = false;
            capture = software.Render(Draws, view);
        }
    }

    public void RequestCapture() => captureRequested = true;

    public Texture2D? TakeCapture()
    {
        Texture2D? taken = capture;
        capture = null;
        return taken;
    }

    /// <summary>Draws the last frame again into an image, without waiting for the next one (before any frame: the current view, empty).</summary>
    public Texture2D RenderLastFrame() => software.Render(Draws, FramesRendered == 0 ? RenderSystem.CurrentView() : View);
}
