using System.Numerics;
using System.Text;

namespace Engine.Rendering;

/// <summary>
/// Lays text out in screen pixels with a <see cref="GlyphAtlas"/>: lines split at '\n', each centred on the point,
/// the block centred vertically, glyph corners snapped to whole pixels so every backend fills the same pixels.
/// Reuses its buffer, so a steady frame allocates nothing. Main thread only.
/// </summary>
public sealed class TextLayout
{
    private GlyphQuad[] quads = new GlyphQuad[64];

    /// <summary>
    /// The glyph quads of <paramref name="text"/> centred on <paramref name="centre"/> (pixels, y down) with lines
    /// <paramref name="linePixels"/> high; valid until the next call.
    /// </summary>
    public ReadOnlySpan<GlyphQuad> Layout(GlyphAtlas atlas, string text, Vector2 centre, float linePixels)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        ArgumentNullException.ThrowIfNull(text);
        if (!(linePixels > 0f) || text.Length == 0)
        {
            return [];
        }

        var scale = linePixels / atlas.LineHeight;
        var lines = 1;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                lines++;
            }
        }

        var top = centre.Y - (lines * linePixels * 0.5f);
        var count = 0;
        var start = 0;
        for (var line = 0; line < lines; line++)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }

            var span = text.AsSpan(start, end - start);
            var pen = MathF.Round(centre.X - (Width(atlas, span) * scale * 0.5f));
            var baseline = MathF.Round(top + (((line * atlas.LineHeight) + atlas.Ascent) * scale));
            var index = start;
            foreach (var rune in span.EnumerateRunes())
            {
                var at = index;
                index += rune.Utf16SequenceLength;
                if (rune.Value == '\r')
                {
                    continue;
                }

                var g = atlas.Find(rune.Value);
                if (g.Width > 0 && g.Height > 0)
                {
                    if (count == quads.Length)
                    {
                        Array.Resize(ref quads, quads.Length * 2);
                    }

                    var left = MathF.Round(pen + (g.OffsetX * scale));
                    var glyphTop = MathF.Round(baseline - (g.OffsetY * scale));
                    quads[count++] = new GlyphQuad(left, glyphTop, left + (g.Width * scale), glyphTop + (g.Height * scale), g.X, g.Y, g.Width, g.Height) { Index = at };
                }

                pen += g.Advance * scale;
            }

            start = end + 1;
        }

        return quads.AsSpan(0, count);
    }

    /// <summary>Width of the widest line in atlas pixels (the box counts for missing characters).</summary>
    public static float Measure(GlyphAtlas atlas, string text)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        ArgumentNullException.ThrowIfNull(text);
        var widest = 0f;
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            widest = MathF.Max(widest, Width(atlas, line));
        }

        return widest;
    }

    private static float Width(GlyphAtlas atlas, ReadOnlySpan<char> line)
    {
        var width = 0f;
        foreach (Rune rune in line.EnumerateRunes())
        {
            if (rune.Value != '\r')
            {
                width += atlas.Find(rune.Value).Advance;
            }
        }

        return width;
    }
}
