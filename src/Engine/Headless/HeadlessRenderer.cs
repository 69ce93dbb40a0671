using Engine.Rendering;

namespace Engine.Headless;

/// <summary>
/// The renderer without a GPU: keeps a copy of the last frame's sorted draws and off-screen renders for tests to
/// inspect, and draws a captured frame (its off-screen pictures first) with the software rasteriser.
/// </summary>
public sealed class HeadlessRenderer : IRenderBackend
{
    private readonly SoftwareRenderer software = new();
    private readonly List<OffscreenRender> offscreen = [];
    private int offscreenCount;
    private bool frameDone;
    private bool captureRequested;
    private bool frameRequested;
    private Texture2D? capture;

    /// <summary>The off-screen renders of the last frame, in the order they ran.</summary>
    public IReadOnlyList<OffscreenRender> Offscreen => offscreen.GetRange(0, offscreenCount);

    /// <summary>How many off-screen renders the last frame made.</summary>
    public int OffscreenCount => offscreenCount;

    /// <summary>The draws of the last rendered frame, in drawing order.</summary>
    public DrawList Draws { get; } = new();

    /// <summary>
    /// Whether every frame is recorded (the default, for tests that read <see cref="Draws"/>). Off, only frames
    /// asked for with <see cref="RequestFrame"/> or <see cref="RequestCapture"/> are, and the others collect
    /// nothing: a headless run whose pictures nobody reads spends no time on them.
    /// </summary>
    public bool RecordsEveryFrame { get; set; } = true;

    public bool WantsFrame => RecordsEveryFrame || frameRequested || captureRequested;

    /// <summary>The camera view of the last rendered frame.</summary>
    public CameraView View { get; private set; }

    /// <summary>How many frames were rendered.</summary>
    public int FramesRendered { get; private set; }

    public void Render(DrawList draws, in CameraView view)
    {
        ArgumentNullException.ThrowIfNull(draws);
        if (frameDone)
        {
            offscreenCount = 0;
        }

        // The render system clears its list after this call: taking its buffers keeps the frame without a copy. The
        // buffers it gets back are grown to the same size, so the two lists do not take turns growing.
        Draws.SwapWith(draws);
        draws.EnsureCapacity(Draws.Capacity);

        // An off-screen render draws the scene again: its record keeps room for a whole frame.
        foreach (var record in offscreen)
        {
            record.Draws.EnsureCapacity(Draws.Capacity);
        }

        frameRequested = false;
        View = view;
        FramesRendered++;
        frameDone = true;
        if (captureRequested)
        {
            captureRequested = false;
            DrawOffscreen();
            capture = software.Render(Draws, view);
        }
    }

    public void RenderTo(RenderTexture target, DrawList draws, in CameraView view)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(draws);

        // Nobody reads this frame's off-screen renders: copying them would only grow records.
        if (!WantsFrame)
        {
            return;
        }

        if (frameDone)
        {
            frameDone = false;
            offscreenCount = 0;
        }

        if (offscreenCount == offscreen.Count)
        {
            offscreen.Add(new OffscreenRender());
        }

        OffscreenRender record = offscreen[offscreenCount++];
        record.Target = target;
        record.View = view;
        record.Draws.CopyFrom(draws);
    }

    public void ReserveOffscreen(int renders)
    {
        while (offscreen.Count < renders)
        {
            var record = new OffscreenRender();
            record.Draws.EnsureCapacity(Draws.Capacity);
            offscreen.Add(record);
        }
    }

    public void RequestCapture() => captureRequested = true;

    /// <summary>The record trades buffers with the render system's list, so both keep the size a frame needs.</summary>
    public void FrameSkipped(int draws) => Draws.EnsureCapacity(draws);

    /// <summary>Asks that the next frame be recorded even when <see cref="RecordsEveryFrame"/> is off.</summary>
    public void RequestFrame() => frameRequested = true;

    public Texture2D? TakeCapture()
    {
        Texture2D? taken = capture;
        capture = null;
        return taken;
    }

    /// <summary>Draws the last frame again into an image, without waiting for the next one (before any frame: the current view, empty).</summary>
    public Texture2D RenderLastFrame()
    {
        DrawOffscreen();
        return software.Render(Draws, FramesRendered == 0 ? RenderSystem.CurrentView() : View);
    }

    // In order, so a composite finds the pictures it reads already drawn.
    private void DrawOffscreen()
    {
        for (int i = 0; i < offscreenCount; i++)
        {
            software.RenderInto(offscreen[i].Target, offscreen[i].Draws, offscreen[i].View);
        }
    }
}
