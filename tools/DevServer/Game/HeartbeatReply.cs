using ProtoBuf;

namespace DevServer.Game;

/// <summary>The heartbeat answer: the server clock in Unix milliseconds.</summary>
[ProtoContract]
public sealed class HeartbeatReply
{
    [ProtoMember(1)]
    public long serverTime { get; set; }
}
