namespace Engine.Raylib;

/// <summary>
/// Tells whether a window can be opened, before trying: a failed window start-up may end the process,
/// so the absence of a display is caught here with a message saying what to do instead.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "No display: DISPLAY and WAYLAND_DISPLAY are not set, so no window can be opened. " +
        "Run with --headless, or under a virtual display: xvfb-run -a dotnet run --project src/App";

    /// <summary>Null when a display looks available; otherwise the message to show.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        bool x11 = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        return x11 || wayland ? null : NoDisplayMessage;
    }
}
