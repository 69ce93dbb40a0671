using System.ComponentModel;
using ProtoBuf;

namespace VuqPlotData;

/// <summary>A narration box; an empty name or headRes selects the box without a portrait.</summary>
/// <remarks>Fields of other tags are kept and written back (the extensible base).</remarks>
[ProtoContract]
public sealed class OneAside : Extensible
{
    [ProtoMember(1)]
    public float moment { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public OneFloat3? pos { get; set; }

    [ProtoMember(3)]
    [DefaultValue("")]
    public string content { get; set; } = "";

    [ProtoMember(4)]
    public float durable { get; set; }

    [ProtoMember(5)]
    public OneFontEffect? fontEffectData { get; set; }

    [ProtoMember(6)]
    [DefaultValue("")]
    public string name { get; set; } = "";

    [ProtoMember(7)]
    [DefaultValue("")]
    public string headRes { get; set; } = "";
}
