using Engine.Core;
using Engine.Rendering;

namespace App;

/// <summary>
/// The App's one frame loop, the same for the window and headless: frames until the run ends, the frames asked for
/// with --shot saved on the way, and the end-of-run outputs (--screenshot, --drawlist) taken from the last frame
/// however the run ends: the frame limit, a quit (the script's, or the end of a battle alone), the window closed
/// or the process interrupted. An end that is not known in advance gets one more frame, the last, so a
/// screenshot shows how the run ended.
/// </summary>
internal static class FrameLoop
{
    private static volatile bool interrupted;

    /// <summary>Ends the run after one more frame (Ctrl+C; any thread).</summary>
    public static void Interrupt() => interrupted = true;

    /// <summary>Runs the frames on <paramref name="host"/>, calling <paramref name="afterFrame"/> after each; the exit code.</summary>
    public static int Run(IFrameHost host, AppOptions options, Action? afterFrame = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        interrupted = false;
        bool ending = false;
        for (int frame = 1; ; frame++)
        {
            bool last = ending || frame == options.Frames || host.CloseRequested || interrupted;
            if ((last && options.ScreenshotPath != null) || options.Shots.ContainsKey(frame))
            {
                host.Renderer.RequestCapture();
            }

            if (last && options.DrawListPath != null)
            {
                BattleScene.WriteDrawListOnNextFrame(options.DrawListPath);
            }

            host.Step();
            afterFrame?.Invoke();
            SaveShot(options, frame, host.Renderer, last);
            if (last)
            {
                return Finish(options, host.Renderer);
            }

            ending = Application.QuitRequested;
        }
    }

    // A frame asked for with --shot is saved now; the last frame, when --screenshot wants it, is left to that option.
    private static void SaveShot(AppOptions options, int frame, IRenderBackend renderer, bool last)
    {
        if (!options.Shots.TryGetValue(frame, out string? file) || (last && options.ScreenshotPath != null))
        {
            return;
        }

        Texture2D? shot = renderer.TakeCapture();
        if (shot == null)
        {
            Log.Error($"Frame {frame} was not rendered, so it was not saved to \"{file}\".");
            return;
        }

        Write(file, shot);
    }

    private static int Finish(AppOptions options, IRenderBackend renderer)
    {
        if (options.ScreenshotPath == null)
        {
            return ExitCodes.Clean;
        }

        Texture2D? shot = renderer.TakeCapture();
        if (shot == null)
        {
            Log.Error($"No frame was rendered, so no screenshot was saved to \"{options.ScreenshotPath}\".");
            return ExitCodes.Crashed;
        }

        Write(options.ScreenshotPath, shot);
        return ExitCodes.Clean;
    }

    private static void Write(string file, Texture2D shot)
    {
        string path = Path.GetFullPath(file);
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllBytes(path, shot.EncodeToPng());
        Log.Info($"Saved frame ({shot.Width}x{shot.Height}) to {path}");
    }
}
