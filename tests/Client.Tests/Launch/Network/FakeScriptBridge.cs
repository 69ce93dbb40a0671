/*
 * Plays the script's part for tests that build frames or run a transport, with conversions and a
 * heartbeat type that need no loaded script.
 */
using Client.Launch;

namespace Client.Tests.Launch.Network;

/// <summary>The script side of the transport: binds units by name, converts <see cref="BytesPacket"/>s, counts heartbeat-type reads.</summary>
public sealed class FakeScriptBridge : INetScriptBridge
{
    private int? heartbeat;

    public int HeartbeatType { get; init; } = 1;

    public int HeartbeatReads { get; private set; }

    public INetUnit Bind(object netUnit) => new ReflectedNetUnit(netUnit);

    public object? ConvertClsToArr(BasePacket pkt, int pktType) => pkt switch
    {
        BytesPacket bytes => new MemoryStream(bytes.Body, 0, bytes.Body.Length, false, true),
        HeatPacket => new MemoryStream(),
        _ => "not a stream",
    };

    public int ReadHeartbeatType()
    {
        // The first call alone raises HeartbeatReads, since the type is kept afterwards: two
        // heartbeats leave the count at 1.
        if (heartbeat is null)
        {
            HeartbeatReads++;
            heartbeat = HeartbeatType;
        }

        return heartbeat.Value;
    }
}
