using System.ComponentModel;
using ProtoBuf;

namespace VuqPlotData;

/// <summary>A dialog bubble; isRightDialg 1 selects the right-hand one.</summary>
/// <remarks>Fields of other tags are kept and written back (the extensible base).</remarks>
[ProtoContract]
public sealed class OneDialog : Extensible
{
    [ProtoMember(1)]
    public float moment { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public OneFloat3? pos { get; set; }

    [ProtoMember(3)]
    public int isRightDialg { get; set; }

    [ProtoMember(4)]
    [DefaultValue("")]
    public string content { get; set; } = "";

    [ProtoMember(5)]
    public float durable { get; set; }

    [ProtoMember(6)]
    public OneFontEffect? fontEffectData { get; set; }
}
