using System.ComponentModel;
using ProtoBuf;

namespace VuqPlotData;

/// <summary>An extra animation (typically a face) on an actor that is already shown.</summary>
/// <remarks>Fields of other tags are kept and written back (the extensible base).</remarks>
[ProtoContract]
public sealed class OneSpineFace : Extensible
{
    [ProtoMember(1)]
    [DefaultValue("")]
    public string spineModel { get; set; } = "";

    [ProtoMember(2)]
    public float moment { get; set; }

    [ProtoMember(3)]
    [DefaultValue("")]
    public string animaName { get; set; } = "";

    [ProtoMember(4)]
    public int playNum { get; set; }

    [ProtoMember(5)]
    public float playSpeed { get; set; }
}
