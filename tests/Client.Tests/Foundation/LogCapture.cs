/*
 * Subscribes to the static Log.Raised, stores each entry and filters by level when read, until
 * Dispose unsubscribes. It takes no lock, so logging and reading should stay on one thread.
 */
using Engine.Core;

namespace Client.Tests.Foundation;

/// <summary>Collects the engine log's lines while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> lines = [];

    public LogCapture() => Log.Raised += OnRaised;

    /// <summary>
    /// Each read builds a new list, so lines logged later don't appear in one already taken.
    /// </summary>
    public IReadOnlyList<string> Errors => Texts(LogLevel.Error);

    public IReadOnlyList<string> Warnings => Texts(LogLevel.Warning);

    public IReadOnlyList<string> Infos => Texts(LogLevel.Info);

    public void Dispose() => Log.Raised -= OnRaised;

    private List<string> Texts(LogLevel level) => lines.Where(l => l.Level == level).Select(l => l.Message).ToList();

    private void OnRaised(LogEntry entry) => lines.Add(entry);
}
