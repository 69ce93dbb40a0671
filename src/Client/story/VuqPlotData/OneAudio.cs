using System.ComponentModel;
using ProtoBuf;

namespace VuqPlotData;

/// <summary>A sound or music clip with its section, fade-in, repeats and background flag.</summary>
/// <remarks>Fields of other tags are kept and written back (the extensible base).</remarks>
[ProtoContract]
public sealed class OneAudio : Extensible
{
    [ProtoMember(1)]
    public float moment { get; set; }

    [ProtoMember(2)]
    [DefaultValue("")]
    public string name { get; set; } = "";

    [ProtoMember(3)]
    public int playNum { get; set; }

    [ProtoMember(4)]
    public float volume { get; set; }

    [ProtoMember(5)]
    public float transition { get; set; }

    [ProtoMember(6)]
    public float beginTime { get; set; }

    [ProtoMember(7)]
    public float endTime { get; set; }

    [ProtoMember(8)]
    public int isBg { get; set; }
}
