using Engine.Core;

namespace Client.Tests.Foundation;

/// <summary>Collects the engine log's lines while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<(int Level, string Text)> lines = [];

    public LogCapture() => Log.Raised += OnRaised;

    public IReadOnlyList<string> Errors => Texts(2);

    public IReadOnlyList<string> Warnings => Texts(1);

    public IReadOnlyList<string> Infos => Texts(0);

    public void Dispose() => Log.Raised -= OnRaised;

    private List<string> Texts(int level) => lines.Where(l => l.Level == level).Select(l => l.Text).ToList();

    private void OnRaised(int level, string text) => lines.Add((level, text));
}
