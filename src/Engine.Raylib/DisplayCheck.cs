using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Tells whether a window can be opened, before trying: a failed window start-up can end the process, so the
/// absence of a display is caught here (on Linux by opening a connection to the X server, which the window
/// backend needs; Wayland desktops provide one through XWayland) with a message saying what to do instead.
/// </summary>
/// <remarks>
/// The probe's connection is held until the window is up: an X server started without -noreset (xvfb-run's default)
/// resets when its last client leaves, and the window's own connection made during that reset fails and takes the
/// process down with it.
/// </remarks>
public static class DisplayCheck
{
    public const string Advice = "Run with --headless, or under a virtual display: xvfb-run -a dotnet run --project src/App";

    public const string NoDisplayMessage =
        "No display: DISPLAY and WAYLAND_DISPLAY are not set, so no window can be opened. " + Advice;

    /// <summary>
    /// Null when a window can be opened, and then <paramref name="hold"/> keeps the display connection open until
    /// disposed; otherwise the message to show.
    /// </summary>
    public static string? Problem(out IDisposable? hold)
    {
        hold = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? NoDisplayMessage
                : "No X display: WAYLAND_DISPLAY is set but DISPLAY is not, and the window needs X11 (XWayland). " + Advice;
        }

        return ProbeX11(display, out hold);
    }

    private static unsafe string? ProbeX11(string display, out IDisposable? hold)
    {
        hold = null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr lib))
        {
            return "The X11 client library (libX11.so.6) is not installed, so no window can be opened. " + Advice;
        }

        var open = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)NativeLibrary.GetExport(lib, "XOpenDisplay");
        IntPtr connection = open(IntPtr.Zero);
        if (connection == IntPtr.Zero)
        {
            NativeLibrary.Free(lib);
            return $"The X display \"{display}\" cannot be opened (no X server there, or access refused). " + Advice;
        }

        hold = new X11Connection(lib, connection);
        return null;
    }

    private sealed unsafe class X11Connection(IntPtr lib, IntPtr connection) : IDisposable
    {
        private bool closed;

        public void Dispose()
        {
            if (closed)
            {
                return;
            }

            closed = true;
            var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
            _ = close(connection);
            NativeLibrary.Free(lib);
        }
    }
}
