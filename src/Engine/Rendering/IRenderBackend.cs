namespace Engine.Rendering;

/// <summary>The drawing side of a platform backend. Called by the render system on the main thread.</summary>
public interface IRenderBackend
{
    /// <summary>
    /// Draws one frame: the list is sorted back to front and is only valid during the call. A backend that keeps the
    /// frame may trade contents with it (<see cref="DrawList.SwapWith"/>); the caller clears the list after the call.
    /// </summary>
    void Render(DrawList draws, in CameraView view);

    /// <summary>Draws a sorted list into an off-screen picture, cleared to the view's background first; valid only during the call.</summary>
    void RenderTo(RenderTexture target, DrawList draws, in CameraView view);

    /// <summary>
    /// Whether the next frame's draws are wanted: a backend that draws nothing unasked (headless, nobody reading)
    /// says no, and the render system then draws nothing for a frame without an observer, image effects included.
    /// </summary>
    bool WantsFrame => true;

    /// <summary>Told that a frame was not collected and how many draws the render system's list holds without growing.</summary>
    void FrameSkipped(int draws)
    {
    }

    /// <summary>
    /// Told at load that frames will make up to <paramref name="renders"/> off-screen renders each, so a backend that
    /// keeps a record of them makes the room now rather than in the frame of the first one.
    /// </summary>
    void ReserveOffscreen(int renders)
    {
    }

    /// <summary>Asks for a copy of the next rendered frame.</summary>
    void RequestCapture();

    /// <summary>The frame captured since <see cref="RequestCapture"/>, or null when none was rendered yet; handed out once.</summary>
    Texture2D? TakeCapture();
}
