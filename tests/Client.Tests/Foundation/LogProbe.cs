/*
 * Subscribes to the static Log.Raised on construction and filters the stored entries by level on
 * request, until disposed. Writing and reading share one lock, so entries may arrive from other
 * threads.
 */
using Engine.Core;

namespace Client.Tests.Foundation;

/// <summary>Collects the log lines raised while it is alive.</summary>
internal sealed class LogProbe : IDisposable
{
    private readonly List<LogEntry> lines = [];

    public LogProbe() => Log.Raised += OnRaised;

    public IEnumerable<string> Errors() => Of(LogLevel.Error);

    public IEnumerable<string> Warnings() => Of(LogLevel.Warning);

    public IEnumerable<string> Infos() => Of(LogLevel.Info);

    public void Dispose() => Log.Raised -= OnRaised;

    private string[] Of(LogLevel level)
    {
        lock (lines)
        {
            // ToArray runs the lazy query inside the lock; otherwise it would walk the list after
            // the lock was released.
            return lines.Where(l => l.Level == level).Select(l => l.Message).ToArray();
        }
    }

    private void OnRaised(LogEntry entry)
    {
        lock (lines)
        {
            lines.Add(entry);
        }
    }
}
