namespace Client.Launch;

/// <summary>Receives the frames a <see cref="FrameDecoder"/> finds; the body span is valid only during the call.</summary>
public interface IFrameSink
{
    void OnFrame(short pktType, short secondCode, ReadOnlySpan<byte> body);
}
