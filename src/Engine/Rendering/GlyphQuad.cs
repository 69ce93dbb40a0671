namespace Engine.Rendering;

/// <summary>
/// One glyph of laid-out text: the target rectangle in screen pixels (top-left origin, y down) and the source
/// rectangle in atlas pixels (top-left origin). Every backend draws these same rectangles.
/// </summary>
public readonly record struct GlyphQuad(float Left, float Top, float Right, float Bottom, int SourceX, int SourceY, int SourceWidth, int SourceHeight)
{
    /// <summary>Position of the glyph's character in the laid-out text (for per-character colours).</summary>
    public int Index { get; init; }
}
