/*
 * Gives SelfNetwork fixed script-side answers: an empty stream for any packet and heartbeat type
 * 1.
 */
using Client.Launch;

namespace Client.Bench.Launch;

internal sealed class BenchBridge : INetScriptBridge
{
    public INetUnit Bind(object netUnit) => new ReflectedNetUnit(netUnit);

    public object? ConvertClsToArr(BasePacket pkt, int pktType) => new MemoryStream();

    public int ReadHeartbeatType() => 1;
}
