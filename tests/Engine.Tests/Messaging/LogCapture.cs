/*
 * Subscribes to the static Log.Raised event until disposed, so a test holds it in a using; Errors
 * filters the collected entries anew on each read.
 */
using Engine.Core;

namespace Engine.Tests.Messaging;

/// <summary>Collects the engine log's lines while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> lines = [];

    public LogCapture() => Log.Raised += OnRaised;

    public IReadOnlyList<string> Errors => lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();

    public void Dispose() => Log.Raised -= OnRaised;

    private void OnRaised(LogEntry entry) => lines.Add(entry);
}
