using ProtoBuf;

namespace DevServer.Game;

/// <summary>The answer to <see cref="LoginRequest"/> (same field numbers as the sample script's).</summary>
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
