using ProtoBuf;

namespace VuqPlotData;

/// <summary>A vector.</summary>
/// <remarks>Fields of other tags are kept and written back (the extensible base).</remarks>
[ProtoContract]
public sealed class OneFloat3 : Extensible
{
    [ProtoMember(1)]
    public float x { get; set; }

    [ProtoMember(2)]
    public float y { get; set; }

    [ProtoMember(3)]
    public float z { get; set; }
}
