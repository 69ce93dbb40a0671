using Engine.Core;

namespace Engine.Headless;

/// <summary>Runs the engine on a <see cref="HeadlessBackend"/> with a manual clock, for tests and tools. Dispose shuts it down.</summary>
public sealed partial class HeadlessHost : IDisposable
{
    private HeadlessHost(HeadlessBackend backend)
    {
        Backend = backend;
    }

    public HeadlessBackend Backend { get; }

    /// <summary>Starts a fresh world on a new headless backend.</summary>
    public static HeadlessHost Start()
    {
        // A new world starts without the last one's quit request.
        Application.ResetRunState();
        var host = new HeadlessHost(new HeadlessBackend());
        EngineRuntime.Start(host.Backend);
        host.OnStarted();
        return host;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="HeadlessBackend.DefaultFrameDelta"/> each.</summary>
    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(HeadlessBackend.DefaultFrameDelta);
        }
    }

    /// <summary>Runs one frame of <paramref name="seconds"/> (scaled by the time scale for game time).</summary>
    public void Step(float seconds)
    {
        Backend.Advance(seconds);
        EngineRuntime.Step();
    }

    public void Dispose()
    {
        if (EngineRuntime.Backend == Backend)
        {
            EngineRuntime.Shutdown();
        }
    }

    /// <summary>Lets the rendering and audio parts install their headless devices and frame systems.</summary>
    partial void OnStarted();
}
