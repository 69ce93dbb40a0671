using Engine.Core;
using Engine.Raylib;
using Engine.Rendering;

namespace App;

/// <summary>The window backend behind the frame loop; paced by the window to the target frame rate unless told not to.</summary>
internal sealed class WindowHost : IFrameHost
{
    private readonly RaylibBackend window;

    private WindowHost(RaylibBackend window) => this.window = window;

    public IRenderBackend Renderer => window.Renderer!;

    public bool CloseRequested => window.CloseRequested;

    public bool Paced
    {
        get => window.Paced;
        set => window.Paced = value;
    }

    /// <summary>Opens the window and starts the engine on it; null and the reason when no window can be opened.</summary>
    public static WindowHost? Open(out string? problem) => Open(AppHost.WindowWidth, AppHost.WindowHeight, out problem);

    /// <summary>As <see cref="Open(out string?)"/>, with a window of that size.</summary>
    public static WindowHost? Open(int width, int height, out string? problem)
    {
        RaylibBackend? window = RaylibBackend.Open(width, height, out problem);
        if (window == null)
        {
            return null;
        }

        EngineRuntime.Start(window);
        PlatformSystems.Install(window);
        return new WindowHost(window);
    }

    public void Step()
    {
        window.BeginFrame();
        EngineRuntime.Step();
    }

    public void Dispose()
    {
        try
        {
            EngineRuntime.Shutdown();
        }
        finally
        {
            window.Dispose();
        }
    }
}
