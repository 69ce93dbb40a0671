using ProtoBuf;

namespace DevServer.Game;

/// <summary>The login-like request of the sample script (same field numbers).</summary>
[ProtoContract]
public sealed class LoginRequest
{
    [ProtoMember(1)]
    public string account { get; set; } = "";

    /// <summary>A secret of the player: never logged.</summary>
    [ProtoMember(2)]
    public string token { get; set; } = "";
}
