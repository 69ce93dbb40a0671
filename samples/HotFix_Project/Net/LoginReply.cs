/*
 * Answers a login: on result 0 GameLink goes online, otherwise it enters Refused.
 */
using ProtoBuf;

[ProtoContract]
public sealed class LoginReply
{
    [ProtoMember(1)]
    public int result { get; set; }

    [ProtoMember(2)]
    public string roleName { get; set; } = "";

    [ProtoMember(3)]
    public long serverTime { get; set; }
}
