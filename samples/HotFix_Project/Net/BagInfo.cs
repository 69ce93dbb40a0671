using ProtoBuf;

/// <summary>A message with a list of script messages.</summary>
[ProtoContract]
public sealed class BagInfo
{
    [ProtoMember(1)]
    public long roleId { get; set; }

    [ProtoMember(2)]
    public List<BagItem> items { get; set; } = [];
}
