/*
 * Holds a server time; GameLink counts heartbeat answers without decoding this body.
 */
using ProtoBuf;

[ProtoContract]
public sealed class HeartbeatReply
{
    [ProtoMember(1)]
    public long serverTime { get; set; }
}
