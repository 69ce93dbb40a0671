using ProtoBuf;

namespace VuqPlotData;

/// <summary>The root of the plot file: every plot node.</summary>
/// <remarks>Fields of other tags are kept and written back (the extensible base).</remarks>
[ProtoContract]
public sealed class PlotData : Extensible
{
    [ProtoMember(1)]
    public List<OnePlotNode> plotList { get; } = [];
}
