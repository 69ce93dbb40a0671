using System.Globalization;
using System.Text;
using Engine.Core;

namespace Client.Foundation;

/// <summary>
/// An in-memory log per type name (newest line first) and a daily file per type, "Log/&lt;type&gt;_yyyy_MM_dd.txt",
/// with lines stamped "hh:mm:ss : ". The clock is injected; relative log paths are under the data folder.
/// Main thread only.
/// </summary>
public class LogManager
{
    /// <summary>Lines kept per type in memory; older ones are dropped.</summary>
    public const int MaxLinesPerType = 4096;

    private const string DefaultType = "DEFAULT";

    private static LogManager? instance;

    private readonly Dictionary<string, LineRing> log = new(StringComparer.Ordinal);
    private readonly TimeProvider clock;
    private readonly string baseFolder;

    /// <summary>Folder of the daily files, relative to the data folder unless rooted.</summary>
    public string logRootPath = "Log/";

    /// <summary>A log manager on the system clock writing under the persistent data folder.</summary>
    public LogManager()
        : this(TimeProvider.System, Application.PersistentDataPath)
    {
    }

    /// <summary>A log manager with its clock and the folder relative log paths resolve against.</summary>
    public LogManager(TimeProvider clock, string baseFolder)
    {
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(baseFolder);
        this.clock = clock;
        this.baseFolder = baseFolder;
        log[DefaultType] = new LineRing(MaxLinesPerType);
    }

    /// <summary>The log manager, made on first read; the setter replaces it.</summary>
    public static LogManager Instance
    {
        get => instance ??= new LogManager();
        set => instance = value;
    }

    /// <summary>The type names that have an in-memory log.</summary>
    public IReadOnlyCollection<string> TypeNames => log.Keys;

    /// <summary>Records <paramref name="msg"/> on top of the "DEFAULT" text and, for another type, on top of that type's text.</summary>
    public void logMsg(string msg, string typeName)
    {
        typeName ??= DefaultType;
        if (!log.TryGetValue(typeName, out var lines))
        {
            lines = new LineRing(MaxLinesPerType);
            log[typeName] = lines;
        }

        log[DefaultType].Add(msg);
        if (typeName != DefaultType)
        {
            lines.Add(msg);
        }
    }

    /// <summary>The in-memory text of a type, newest line first, each line ending in a line feed; "" when unknown.</summary>
    public string GetLog(string typeName) =>
        typeName is not null && log.TryGetValue(typeName, out var lines) ? lines.ToNewestFirstText() : string.Empty;

    /// <summary>
    /// Appends "hh:mm:ss : " + <paramref name="msg"/> to today's file of <paramref name="typeName"/> (the folder is
    /// made when missing). The path is recorded in memory first. A type name that is not a plain name, or a file
    /// that cannot be written, is logged as an error; the caller is not interrupted.
    /// </summary>
    public void saveInfoToDisk(string msg, string typeName)
    {
        var now = clock.GetLocalNow();
        var path = logRootPath + typeName + "_" + now.ToString("yyyy_MM_dd", CultureInfo.InvariantCulture) + ".txt";
        logMsg(path, DefaultType);
        if (!FileNames.IsPlainName(typeName))
        {
            Log.Error("LogManager: log type \"" + typeName + "\" is not a plain name; nothing written");
            return;
        }

        var line = now.ToString("hh:mm:ss", CultureInfo.InvariantCulture) + " : " + msg + "\n";
        try
        {
            var full = Path.GetFullPath(path, baseFolder);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.AppendAllText(full, line, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("LogManager: cannot write " + path + ": " + e.Message);
        }
    }

    /// <summary>Does nothing.</summary>
    public void Show()
    {
    }
}
