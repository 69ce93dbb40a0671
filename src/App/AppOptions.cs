using System.Globalization;

namespace App;

/// <summary>
/// The command line: window or headless, how many frames, where to save frames, the data folder, the sample battle
/// and its seed, the draw list, the trace, pacing, the script's autoplay and debug window, and the master host
/// (none: the local services start in-process and the settings record points at them).
/// </summary>
internal sealed record AppOptions(bool Headless, int? Frames, string? ScreenshotPath, string? DataDirectory, bool Battle = false, int Seed = 1, string? DrawListPath = null, string? MasterHost = null)
{
    public const string Usage =
        "Options: --headless (no window), --frames N (run N frames, then exit), " +
        "--screenshot FILE.png (save the last frame as PNG), --shot N:FILE.png (save frame N as PNG; may repeat), " +
        "--data DIR (persistent data folder), " +
        "--battle (the sample battle alone, to its end), --seed N (its random seed, any whole number), " +
        "--drawlist FILE (write the last frame's draws as text), " +
        "--trace FILE (write each army once a second of battle and each battle's state hash), " +
        "--fast (headless frames as fast as they run, and the window unpaced; game time still moves 1/30 s a frame), " +
        "--autoplay (the sample script starts its battle by itself and quits after the result), " +
        "--story (the sample script plays its story by itself and quits at its end), " +
        "--debug-window (the launch scene's debug window and its buttons), " +
        "--path-debug (the movement test scene: units following scene-grid paths past obstacles, instead of the launch), " +
        "--size WxH (the window's or headless screen's size in pixels, default 1280x720), " +
        "--master HOST[:PORT] (master host to ask for the service addresses; without it local services start on loopback), " +
        "--channel N (the build's publisher channel id, default 0: none), " +
        "--login-fails (the stand-in publisher SDK reports the script's login as failed; with channel 30 or 40 the failure box shows), " +
        "--help (this text)";

    private static readonly Dictionary<int, string> NoShots = [];

    /// <summary>Frames to save on the way, by frame number.</summary>
    public IReadOnlyDictionary<int, string> Shots { get; init; } = NoShots;

    /// <summary>Where the battle trace goes; none writes no trace.</summary>
    public string? TracePath { get; init; }

    /// <summary>No waiting between frames.</summary>
    public bool Fast { get; init; }

    /// <summary>The sample script plays without a player.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The sample script plays its story without a player.</summary>
    public bool Story { get; init; }

    /// <summary>The movement test scene runs instead of the launch.</summary>
    public bool PathDebug { get; init; }

    /// <summary>The launch scene's debug switch is on.</summary>
    public bool DebugWindow { get; init; }

    /// <summary>The publisher channel id of the build (a <c>PLATFORM_TYPE</c> value).</summary>
    public int Channel { get; init; }

    /// <summary>The stand-in publisher SDK answers the script's login with a failure.</summary>
    public bool LoginFails { get; init; }

    /// <summary>True when the arguments ask for the usage, wherever "--help" stands.</summary>
    public static bool AsksForHelp(IReadOnlyList<string> args) => args != null && (args.Contains("--help") || args.Contains("-h"));

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> with a message for the user on bad input.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        bool headless = false;
        int? frames = null;
        string? screenshot = null, data = null, drawList = null, master = null;
        var shots = new Dictionary<int, string>();
        bool battle = false, fast = false, autoplay = false, debugWindow = false, story = false, loginFails = false, pathDebug = false;
        int channel = 0;
        (int Width, int Height) size = (AppHost.WindowWidth, AppHost.WindowHeight);
        string? trace = null;
        int seed = 1;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--headless":
                    headless = true;
                    break;
                case "--frames":
                    string n = Value(args, ref i, arg);
                    if (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count < 1)
                    {
                        throw new ArgumentException($"--frames needs a whole number of at least 1, not \"{n}\".");
                    }

                    frames = count;
                    break;
                case "--screenshot":
                    screenshot = Png(Value(args, ref i, arg), arg);
                    break;
                case "--data":
                    data = Value(args, ref i, arg);
                    break;
                case "--shot":
                    string shot = Value(args, ref i, arg);
                    int colon = shot.IndexOf(':', StringComparison.Ordinal);
                    if (colon <= 0 || colon == shot.Length - 1
                        || !int.TryParse(shot.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int at) || at < 1)
                    {
                        throw new ArgumentException($"--shot needs a frame number of at least 1 and a file, as N:FILE, not \"{shot}\".");
                    }

                    shots[at] = Png(shot[(colon + 1)..], arg);
                    break;
                case "--battle":
                    battle = true;
                    break;
                case "--seed":
                    string text = Value(args, ref i, arg);
                    if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed))
                    {
                        throw new ArgumentException($"--seed needs a whole number from {int.MinValue} to {int.MaxValue}, not \"{text}\".");
                    }

                    break;
                case "--trace":
                    trace = Value(args, ref i, arg);
                    break;
                case "--fast":
                    fast = true;
                    break;
                case "--autoplay":
                    autoplay = true;
                    break;
                case "--debug-window":
                    debugWindow = true;
                    break;
                case "--story":
                    story = true;
                    break;
                case "--path-debug":
                    pathDebug = true;
                    break;
                case "--drawlist":
                    drawList = Value(args, ref i, arg);
                    break;
                case "--size":
                    size = Size(Value(args, ref i, arg));
                    break;
                case "--master":
                    master = Value(args, ref i, arg);
                    if (!Uri.TryCreate("http://" + master + "/", UriKind.Absolute, out Uri? uri) || uri.PathAndQuery != "/" || uri.UserInfo.Length > 0)
                    {
                        throw new ArgumentException($"--master needs a host or host:port, not \"{master}\".");
                    }

                    break;
                case "--channel":
                    string id = Value(args, ref i, arg);
                    if (!int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out channel))
                    {
                        throw new ArgumentException($"--channel needs a channel id (0, 18, 30, 31, 40, ...), not \"{id}\".");
                    }

                    break;
                case "--login-fails":
                    loginFails = true;
                    break;
                default:
                    throw new ArgumentException($"Unknown option \"{arg}\". {Usage}");
            }
        }

        return new AppOptions(headless, frames, screenshot, data, battle, seed, drawList, master)
        {
            Shots = shots.Count == 0 ? NoShots : shots,
            TracePath = trace,
            Fast = fast,
            Autoplay = autoplay,
            DebugWindow = debugWindow,
            Width = size.Width,
            Height = size.Height,
            Story = story,
            Channel = channel,
            LoginFails = loginFails,
            PathDebug = pathDebug,
        };
    }

    /// <summary>Width of the window or headless screen in pixels.</summary>
    public int Width { get; init; } = AppHost.WindowWidth;

    /// <summary>Height of the window or headless screen in pixels.</summary>
    public int Height { get; init; } = AppHost.WindowHeight;

    private static (int Width, int Height) Size(string text)
    {
        var parts = text.Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 160 and <= 8192 && h is >= 120 and <= 8192)
        {
            return (w, h);
        }

        throw new ArgumentException($"--size needs WIDTHxHEIGHT from 160x120 to 8192x8192, not \"{text}\".");
    }

    // Frames are saved as PNG only, so a file named otherwise would hold something other than its name says.
    private static string Png(string file, string option) =>
        file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
            ? file
            : throw new ArgumentException($"{option} saves PNG images; name the file with .png, not \"{file}\".");

    private static string Value(IReadOnlyList<string> args, ref int i, string option)
    {
        if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new ArgumentException($"{option} needs a value. {Usage}");
        }

        return args[++i];
    }
}
