using System.ComponentModel;
using ProtoBuf;

namespace VuqPlotData;

/// <summary>Style and reveal of a text: colours as six or eight hexadecimal digits, reveal kind and timing.</summary>
/// <remarks>Fields of other tags are kept and written back (the extensible base).</remarks>
[ProtoContract]
public sealed class OneFontEffect : Extensible
{
    [ProtoMember(1)]
    public int fontSize { get; set; }

    [ProtoMember(2)]
    [DefaultValue("")]
    public string color { get; set; } = "";

    [ProtoMember(3)]
    public int fontType { get; set; }

    [ProtoMember(4)]
    public int excessiveType { get; set; }

    [ProtoMember(5)]
    public float excessiveSpeed { get; set; }

    [ProtoMember(6)]
    public float outlineSize { get; set; }

    [ProtoMember(7)]
    [DefaultValue("")]
    public string outlineColor { get; set; } = "";
}
