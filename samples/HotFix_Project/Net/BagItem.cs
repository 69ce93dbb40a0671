/*
 * One entry of BagInfo's list; protobuf matches its fields by number, not name.
 */
using ProtoBuf;

[ProtoContract]
public sealed class BagItem
{
    [ProtoMember(1)]
    public int id { get; set; }

    [ProtoMember(2)]
    public int count { get; set; }
}
