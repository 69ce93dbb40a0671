using ProtoBuf;

namespace VuqPlotData;

/// <summary>One timed part of a node: six lists of records, each stamped with its moment.</summary>
/// <remarks>Fields of other tags are kept and written back (the extensible base).</remarks>
[ProtoContract]
public sealed class OneFragment : Extensible
{
    [ProtoMember(1)]
    public int id { get; set; }

    [ProtoMember(2)]
    public List<OneSpine> spineList { get; } = [];

    [ProtoMember(3)]
    public List<OneSpineFace> spineFaceList { get; } = [];

    [ProtoMember(4)]
    public List<OneDialog> dialogList { get; } = [];

    [ProtoMember(5)]
    public List<OneAudio> audioList { get; } = [];

    [ProtoMember(6)]
    public List<OneShot> shotList { get; } = [];

    [ProtoMember(7)]
    public List<OneAside> asideList { get; } = [];

    [ProtoMember(8)]
    public float timeLength { get; set; }
}
