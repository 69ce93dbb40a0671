namespace Engine.Rendering;

/// <summary>
/// One character of a <see cref="GlyphAtlas"/>: its picture rectangle (atlas pixels, top-left origin, as the image is
/// stored), where that picture sits from the pen (left of it, top of it above the baseline) and how far the pen moves.
/// All in atlas pixels.
/// </summary>
public readonly record struct Glyph(int X, int Y, int Width, int Height, float OffsetX, float OffsetY, float Advance);
