using ProtoBuf;

namespace VuqPlotData;

/// <summary>A move of the story scene's container; wait is carried but read by no player.</summary>
/// <remarks>Fields of other tags are kept and written back (the extensible base).</remarks>
[ProtoContract]
public sealed class OneShot : Extensible
{
    [ProtoMember(1)]
    public float moment { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public OneFloat3? beginPos { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public OneFloat3? pos { get; set; }

    [ProtoMember(4)]
    public float speed { get; set; }

    [ProtoMember(5)]
    public int dynType { get; set; }

    [ProtoMember(6)]
    public float wait { get; set; }
}
