using Engine.Core;

namespace Engine.Tests.Messaging;

/// <summary>Collects the engine log's lines while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<(int Level, string Text)> lines = [];

    public LogCapture() => Log.Raised += OnRaised;

    public IReadOnlyList<string> Errors => lines.Where(l => l.Level == 2).Select(l => l.Text).ToList();

    public void Dispose() => Log.Raised -= OnRaised;

    private void OnRaised(int level, string text) => lines.Add((level, text));
}
