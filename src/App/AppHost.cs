using System.Diagnostics;
using Engine.Core;
using Engine.Headless;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Storage;

namespace App;

/// <summary>
/// Picks the backend, runs the launch scene and its launch sequence frame by frame (paced to the target frame rate,
/// headless too, so the sequence meets its servers in real time), and saves the last frame when asked.
/// </summary>
internal static class AppHost
{
    public const int WindowWidth = 1280;
    public const int WindowHeight = 720;

    public static int Run(AppOptions options)
    {
        if (!Prepare(options))
        {
            return ExitCodes.BadOptions;
        }

        Application.ResetRunState();
        quitFrameDone = false;
        int code = options.Headless ? RunHeadless(options) : RunWindow(options);

        // Changes made during the run are kept (Quit saves too).
        PlayerPrefs.Save();
        return code;
    }

    // The data folder and the folders of the files to write are made now, so a path that cannot be used fails at
    // start-up with one line rather than at the first save or after the last frame.
    private static bool Prepare(AppOptions options)
    {
        string? current = null;
        try
        {
            if (options.DataDirectory != null)
            {
                current = options.DataDirectory;
                Application.PersistentDataPath = options.DataDirectory;
                Directory.CreateDirectory(Application.PersistentDataPath);
            }

            foreach (string? file in options.Shots.Values.Append(options.ScreenshotPath).Append(options.DrawListPath))
            {
                if (file != null && Path.GetDirectoryName(Path.GetFullPath(file)) is { Length: > 0 } folder)
                {
                    current = folder;
                    Directory.CreateDirectory(folder);
                }
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Console.Error.WriteLine($"Cannot use the folder \"{current}\": {e.Message}");
            return false;
        }
    }

    private static bool Running(AppOptions options, int frame) =>
        (options.Frames == null || frame <= options.Frames) && !(Application.QuitRequested && quitFrameDone);

    // A quit asked for during a frame gives one more frame, the last, so a screenshot shows how the run ended.
    private static bool quitFrameDone;

    private static bool IsLast(AppOptions options, int frame)
    {
        if (Application.QuitRequested)
        {
            quitFrameDone = true;
            return true;
        }

        return frame == options.Frames;
    }

    private static int RunWindow(AppOptions options)
    {
        using RaylibBackend? window = RaylibBackend.Open(WindowWidth, WindowHeight, out string? problem);
        if (window == null)
        {
            Console.Error.WriteLine(problem);
            return ExitCodes.NoDisplay;
        }

        EngineRuntime.Start(window);
        PlatformSystems.Install(window);
        try
        {
            using LaunchStart? launch = BuildScene(options);
            for (int frame = 1; Running(options, frame); frame++)
            {
                if (window.CloseRequested)
                {
                    break;
                }

                window.BeginFrame();
                bool last = IsLast(options, frame);
                bool shot = options.Shots.ContainsKey(frame);
                if ((last && options.ScreenshotPath != null) || shot)
                {
                    window.Renderer!.RequestCapture();
                }

                if (last && options.DrawListPath != null)
                {
                    BattleScene.WriteDrawListOnNextFrame(options.DrawListPath);
                }

                EngineRuntime.Step();
                SaveShot(options, frame, window.Renderer!, last);
            }

            return Finish(options, window.Renderer!);
        }
        finally
        {
            EngineRuntime.Shutdown();
        }
    }

    private static int RunHeadless(AppOptions options)
    {
        using HeadlessHost host = HeadlessHost.Start();
        Screen.SetSize(WindowWidth, WindowHeight);
        using LaunchStart? launch = BuildScene(options);

        // Without --frames the headless run goes on until the process is stopped.
        var pace = Stopwatch.StartNew();
        for (int frame = 1; Running(options, frame); frame++)
        {
            bool last = IsLast(options, frame);
            if ((last && options.ScreenshotPath != null) || options.Shots.ContainsKey(frame))
            {
                host.Renderer.RequestCapture();
            }

            if (frame == options.Frames && options.DrawListPath != null)
            {
                BattleScene.WriteDrawListOnNextFrame(options.DrawListPath);
            }

            host.StepFrames(1);
            SaveShot(options, frame, host.Renderer, last);

            // Paced like the window, so the launch sequence meets its servers in real time; a bounded battle alone
            // has nobody to meet and runs as fast as it can.
            if (!options.Battle || options.Frames == null)
            {
                double due = frame / (double)Math.Max(1, Application.TargetFrameRate);
                double wait = due - pace.Elapsed.TotalSeconds;
                if (wait > 0)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(wait));
                }
            }
        }

        return Finish(options, host.Renderer);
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

    /// <summary>The sample battle alone on the built-in script and tables (null), or the launch scene with the launch sequence on it.</summary>
    private static LaunchStart? BuildScene(AppOptions options)
    {
        if (options.Battle)
        {
            if (ScriptStart.LoadDomain())
            {
                ScriptStart.LaunchObject();
                TableStart.Run();
                BattleScene.Build(options.Seed, Console.Out);
            }

            return null;
        }

        LaunchScene.Build();
        return LaunchStart.Begin(options.MasterHost);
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
}
