namespace Engine.Core;

/// <summary>Stand-in until the core log lands (replaced by the core's file on merge).</summary>
public static class Log
{
    private static readonly List<LogEntry> Capture = [];

    public static LogEntry[] Captured
    {
        get
        {
            lock (Capture)
            {
                return [.. Capture];
            }
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception, string? context) => Write(LogLevel.Error, context + ": " + exception);

    public static void ClearCaptured()
    {
        lock (Capture)
        {
            Capture.Clear();
        }
    }

    public static bool HasCaptured(LogLevel level, string text)
    {
        foreach (LogEntry e in Captured)
        {
            if (e.Level == level && e.Message.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private static void Write(LogLevel level, string message)
    {
        lock (Capture)
        {
            Capture.Add(new LogEntry(level, message, 0));
        }

        Console.Error.WriteLine(message);
    }
}
