using Engine.Core;

namespace Client.Tests.Foundation;

/// <summary>Collects the log lines raised from its creation on.</summary>
internal sealed class LogProbe
{
    private readonly int start = Log.Captured.Count;

    public IEnumerable<string> Errors() => Log.Captured.Skip(start).Where(l => l.StartsWith("E ", StringComparison.Ordinal));

    public IEnumerable<string> Warnings() => Log.Captured.Skip(start).Where(l => l.StartsWith("W ", StringComparison.Ordinal));
}
