using System.ComponentModel;
using ProtoBuf;

namespace VuqPlotData;

/// <summary>A skeleton actor plays one animation, optionally moving from beginPos to pos. Tag 4 is unused.</summary>
/// <remarks>Fields of other tags are kept and written back (the extensible base).</remarks>
[ProtoContract]
public sealed class OneSpine : Extensible
{
    [ProtoMember(1)]
    [DefaultValue("")]
    public string spineModel { get; set; } = "";

    [ProtoMember(2)]
    [DefaultValue("")]
    public string animaName { get; set; } = "";

    [ProtoMember(3)]
    public int playNum { get; set; }

    [ProtoMember(5)]
    public float playSpeed { get; set; }

    [ProtoMember(6)]
    public float moment { get; set; }

    [ProtoMember(7, IsRequired = true)]
    public OneFloat3? pos { get; set; }

    [ProtoMember(8)]
    public float rotationZ { get; set; }

    [ProtoMember(9, IsRequired = true)]
    public OneFloat3? beginPos { get; set; }

    [ProtoMember(10)]
    public float moveSpeed { get; set; }

    [ProtoMember(11)]
    public int dynType { get; set; }

    [ProtoMember(12)]
    public float scale { get; set; }
}
