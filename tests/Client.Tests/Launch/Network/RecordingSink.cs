/*
 * Turns each frame into text while OnFrame runs, since the body is a span that cannot be stored
 * for later.
 */
using Client.Launch;

namespace Client.Tests.Launch.Network;

/// <summary>Keeps every decoded frame as "type/code/hex body".</summary>
public sealed class RecordingSink : IFrameSink
{
    public List<string> Frames { get; } = [];

    public void OnFrame(short pktType, short secondCode, ReadOnlySpan<byte> body) =>
        Frames.Add($"{pktType}/{secondCode}/{Convert.ToHexString(body)}");
}
