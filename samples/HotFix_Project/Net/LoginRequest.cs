/*
 * Carries the login's token and account, which is "guest" when the channel gives none.
 */
using ProtoBuf;

[ProtoContract]
public sealed class LoginRequest
{
    [ProtoMember(1)]
    public string account { get; set; } = "";

    [ProtoMember(2)]
    public string token { get; set; } = "";
}
