using Engine.Core;
using Engine.Storage;

namespace App;

/// <summary>
/// Picks the backend (the window, or headless when asked or when there is no display), builds the launch scene with
/// its launch sequence or the battle alone, and runs the frame loop with the battle watch; the log goes to the data
/// folder's log file and the standard output carries one line per phase.
/// </summary>
internal static class AppHost
{
    public const int WindowWidth = 1280;
    public const int WindowHeight = 720;

    public static int Run(AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!Prepare(options))
        {
            return ExitCodes.BadOptions;
        }

        using LogFile log = LogFile.Open(Application.PersistentDataPath);
        using TextWriter? trace = options.TracePath == null ? null : new StreamWriter(Path.GetFullPath(options.TracePath));
        Application.ResetRunState();
        ConsoleCancelEventHandler interrupt = (_, e) =>
        {
            // The first Ctrl+C ends the run after its last frame; a second one ends the process at once.
            e.Cancel = true;
            FrameLoop.Interrupt();
        };
        Console.CancelKeyPress += interrupt;
        try
        {
            int code = RunOn(options, trace);

            // Changes made during the run are kept (Quit saves too).
            PlayerPrefs.Save();
            return code;
        }
        finally
        {
            Console.CancelKeyPress -= interrupt;
        }
    }

    private static int RunOn(AppOptions options, TextWriter? trace)
    {
        IFrameHost? host = null;
        if (!options.Headless)
        {
            host = WindowHost.Open(options.Width, options.Height, out string? problem);
            if (host == null)
            {
                // Without a display the same road runs headless, plays itself and ends with its result.
                RunReport.Line(problem + "; running headless instead, unpaced, with the sample autoplay.");
                options = options with { Headless = true, Fast = true, Autoplay = true };
            }
        }

        if (options.Autoplay)
        {
            Environment.SetEnvironmentVariable(ScriptStart.AutoplayVariable, "1");
        }

        if (options.Story)
        {
            Environment.SetEnvironmentVariable(ScriptStart.StoryVariable, "1");
        }

        host ??= HeadlessFrameHost.Start(options.Width, options.Height);
        using (host)
        {
            using LaunchStart? launch = BuildScene(options, trace);
            var watch = new BattleWatch(trace, quitAtEnd: options.Battle);
            var paths = options.PathDebug ? PathDebugRun.Start() : null;

            // The launch waits for its servers in game time, so until it hands over it keeps to the clock even
            // when fast: unpaced, its waits would run out before any answer could arrive.
            host.Paced = !options.Fast || launch is { Launch.HandedOver: false };
            return FrameLoop.Run(host, options, () =>
            {
                watch.AfterFrame();
                paths?.AfterFrame();
                host.Paced = !options.Fast || launch is { Launch.HandedOver: false };
            });
        }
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
            }

            current = Application.PersistentDataPath;
            Directory.CreateDirectory(Application.PersistentDataPath);
            foreach (string? file in options.Shots.Values.Append(options.ScreenshotPath).Append(options.DrawListPath).Append(options.TracePath))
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

    /// <summary>The sample battle alone on the built-in script and tables, the movement test scene (both null), or the launch scene with the launch sequence on it.</summary>
    private static LaunchStart? BuildScene(AppOptions options, TextWriter? trace)
    {
        if (options.PathDebug)
        {
            return null;
        }

        if (options.Battle)
        {
            if (ScriptStart.LoadDomain())
            {
                ScriptStart.LaunchObject();
                TableStart.Run();
                BattleScene.Build(options.Seed, trace);
            }

            return null;
        }

        LaunchScene.Build(options.DebugWindow);
        return LaunchStart.Begin(options.MasterHost, options.Channel, options.LoginFails);
    }
}
