using System.Globalization;

namespace App;

/// <summary>
/// The command line: window or headless, how many frames, where to save the last frame, the data folder, the
/// sample battle, the draw list, and the master host (none: the local services start in-process and the settings
/// record points at them).
/// </summary>
internal sealed record AppOptions(bool Headless, int? Frames, string? ScreenshotPath, string? DataDirectory, bool Battle = false, string? DrawListPath = null, string? MasterHost = null)
{
    public const string Usage =
        "Options: --headless (no window), --frames N (run N frames, then exit), " +
        "--screenshot FILE (save the last frame as PNG), --data DIR (persistent data folder), " +
        "--battle (the sample battle instead of the launch), --drawlist FILE (write the last frame's draws as text), " +
        "--master HOST[:PORT] (master host to ask for the service addresses; without it local services start on loopback)";

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> with a message for the user on bad input.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        bool headless = false;
        int? frames = null;
        string? screenshot = null, data = null, drawList = null, master = null;
        bool battle = false;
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
                    screenshot = Value(args, ref i, arg);
                    break;
                case "--data":
                    data = Value(args, ref i, arg);
                    break;
                case "--battle":
                    battle = true;
                    break;
                case "--drawlist":
                    drawList = Value(args, ref i, arg);
                    break;
                case "--master":
                    master = Value(args, ref i, arg);
                    if (!Uri.TryCreate("http://" + master + "/", UriKind.Absolute, out Uri? uri) || uri.PathAndQuery != "/" || uri.UserInfo.Length > 0)
                    {
                        throw new ArgumentException($"--master needs a host or host:port, not \"{master}\".");
                    }

                    break;
                default:
                    throw new ArgumentException($"Unknown option \"{arg}\". {Usage}");
            }
        }

        return new AppOptions(headless, frames, screenshot, data, battle, drawList, master);
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string option)
    {
        if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new ArgumentException($"{option} needs a value. {Usage}");
        }

        return args[++i];
    }
}
