using ProtoBuf;

namespace VuqPlotData;

/// <summary>A reference to a plot node by id.</summary>
/// <remarks>Fields of other tags are kept and written back (the extensible base).</remarks>
[ProtoContract]
public sealed class OnePlotID : Extensible
{
    [ProtoMember(1)]
    public int id { get; set; }
}
