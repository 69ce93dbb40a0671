namespace Engine.Core;

/// <summary>A backend-side system the frame loop calls at fixed points (rendering, audio, input).</summary>
public interface IFrameSystem
{
    /// <summary>After the main-thread queue drains, before any component runs: poll input here.</summary>
    void FrameStart();

    /// <summary>After LateUpdate: draw the frame.</summary>
    void Render();

    /// <summary>After end-of-frame waits, deferred destroys and scene loads.</summary>
    void FrameEnd();

    /// <summary>When the engine shuts down or restarts.</summary>
    void Shutdown();
}
