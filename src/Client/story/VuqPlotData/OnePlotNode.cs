using System.ComponentModel;
using ProtoBuf;

namespace VuqPlotData;

/// <summary>One node of the plot graph: its fragments play in list order.</summary>
/// <remarks>Fields of other tags are kept and written back (the extensible base).</remarks>
[ProtoContract]
public sealed class OnePlotNode : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    public int id { get; set; }

    [ProtoMember(2)]
    [DefaultValue("")]
    public string name { get; set; } = "";

    [ProtoMember(3)]
    [DefaultValue("")]
    public string selectDes { get; set; } = "";

    [ProtoMember(4)]
    public List<OnePlotID> selectNodes { get; } = [];

    [ProtoMember(5)]
    public List<OneFragment> fragmentList { get; } = [];
}
