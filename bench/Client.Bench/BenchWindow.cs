using Engine.Core;
using Engine.Raylib;

namespace Client.Bench;

/// <summary>The window runs' common start: an unpaced 1280x720 window with the engine on it, and plain frame steps.</summary>
internal static class BenchWindow
{
    /// <summary>The started window, or none (with one line naming <paramref name="what"/>) without a display.</summary>
    public static RaylibBackend? Start(string what)
    {
        Log.WriteToConsole = false;
        var window = RaylibBackend.Open(1280, 720, out var problem);
        if (window is null)
        {
            Console.WriteLine(what + ": no window (" + problem + "); run under xvfb-run");
            return null;
        }

        window.Paced = false;
        EngineRuntime.Start(window);
        PlatformSystems.Install(window);
        return window;
    }

    public static void Step(RaylibBackend window, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            window.BeginFrame();
            EngineRuntime.Step();
        }
    }
}
