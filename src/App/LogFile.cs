using Engine.Core;

namespace App;

/// <summary>
/// Every log line of the run in one file ("client.log" in the data folder, replaced each run), so the standard
/// output keeps only the run's phase and result lines; warnings and errors are written to the error output as well.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const string FileName = "client.log";

    private readonly object gate = new();
    private readonly StreamWriter writer;
    private readonly bool wasWritingToConsole;
    private bool closed;

    private LogFile(StreamWriter writer)
    {
        this.writer = writer;
        wasWritingToConsole = Log.WriteToConsole;
        Log.WriteToConsole = false;
        Log.Raised += Write;
    }

    public static LogFile Open(string folder)
    {
        Directory.CreateDirectory(folder);
        var stream = new FileStream(Path.Combine(folder, FileName), FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
        return new LogFile(new StreamWriter(stream) { AutoFlush = true });
    }

    public void Dispose()
    {
        Log.Raised -= Write;
        Log.WriteToConsole = wasWritingToConsole;
        lock (gate)
        {
            closed = true;
            writer.Dispose();
        }
    }

    // Raised on the thread that logged.
    private void Write(LogEntry entry)
    {
        string line = entry.Level switch
        {
            LogLevel.Warning => "[warning] " + entry.Message,
            LogLevel.Error => "[error] " + entry.Message,
            _ => entry.Message,
        };
        lock (gate)
        {
            if (!closed)
            {
                writer.WriteLine(line);
            }
        }

        if (entry.Level != LogLevel.Info)
        {
            Console.Error.WriteLine(line);
        }
    }
}
