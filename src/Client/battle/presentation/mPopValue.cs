using System.Numerics;

namespace Client.Battle.Presentation;

/// <summary>One queued floating number: where it starts, which way its unit faces, its kind and its glyph names in display order.</summary>
public sealed class mPopValue
{
    public Vector3 pos;
    public bool isFacingRright;
    public PopEntryType popType;
    public readonly List<string> value = new(PopGlyphs.MaxGlyphs);
}
