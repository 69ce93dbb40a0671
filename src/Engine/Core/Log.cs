using Engine.Timing;

namespace Engine.Core;

/// <summary>The engine log: console output plus a bounded in-memory capture. Safe from any thread.</summary>
public static class Log
{
    /// <summary>How many lines the in-memory capture keeps; older lines are dropped first.</summary>
    public const int CaptureCapacity = 1024;

    private static readonly object Gate = new();
    // Full size from the start: the queue fills during a run, and a line logged in a fight must not grow it.
    private static readonly Queue<LogEntry> Capture = new(CaptureCapacity);

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public static event Action<LogEntry>? Raised;

    /// <summary>Whether lines are also written to the console (on by default).</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>A copy of the captured lines, oldest first.</summary>
    public static LogEntry[] Captured
    {
        get
        {
            lock (Gate)
            {
                return Capture.ToArray();
            }
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception at error level, with what was running when it was thrown.</summary>
    public static void Exception(Exception exception, string? context)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogLevel.Error, context is null ? exception.ToString() : context + ": " + exception);
    }

    /// <summary>Drops the captured lines.</summary>
    public static void ClearCaptured()
    {
        lock (Gate)
        {
            Capture.Clear();
        }
    }

    /// <summary>True when a captured line of this level contains the text.</summary>
    public static bool HasCaptured(LogLevel level, string text)
    {
        lock (Gate)
        {
            foreach (var entry in Capture)
            {
                if (entry.Level == level && entry.Message.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, Time.FrameCount);
        lock (Gate)
        {
            if (Capture.Count >= CaptureCapacity)
            {
                Capture.Dequeue();
            }

            Capture.Enqueue(entry);
        }

        if (WriteToConsole)
        {
            var line = level switch
            {
                LogLevel.Warning => "[warning] " + message,
                LogLevel.Error => "[error] " + message,
                _ => message,
            };
            if (level == LogLevel.Error)
            {
                Console.Error.WriteLine(line);
            }
            else
            {
                Console.WriteLine(line);
            }
        }

        Raised?.Invoke(entry);
    }
}
