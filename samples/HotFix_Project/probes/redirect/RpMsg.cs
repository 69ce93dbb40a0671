using ProtoBuf;

/// <summary>A script message for the serializer forms.</summary>
[ProtoContract]
public sealed class RpMsg
{
    [ProtoMember(1)]
    public int id { get; set; }

    [ProtoMember(2)]
    public string text { get; set; } = "";
}
