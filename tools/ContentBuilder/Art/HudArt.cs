/*
 * Renders the HUD's digits, signs and words from a font file into one atlas and hands the result
 * to the add callback. Add checks that the font exists, then walks the character sets and after
 * them the words, sending each to Glyph, which claims a cell and draws the text twice, stroke
 * under fill. The two paints are shared between glyphs, so Glyph sets both colours before it
 * draws. WriteTo comes last, once the sheet is complete.
 */
using SkiaSharp;

namespace ContentBuilder;

/// <summary>
/// The floating-number atlas: digit sets told apart by their name prefix, the signs and the state words, each
/// glyph filled in its set's colour over a dark outline so it reads over any part of the field.
/// </summary>
internal static class HudArt
{
    public static void Add(HudArtSpec spec, string source, string manifestFolder, Action<string, byte[]> add)
    {
        ArgumentNullException.ThrowIfNull(spec);
        ArgumentNullException.ThrowIfNull(add);
        var fontPath = Path.GetFullPath(Path.Combine(manifestFolder, spec.Font));
        if (!File.Exists(fontPath))
        {
            throw new ContentException($"{source}: font file {fontPath} does not exist");
        }

        using var data = SKData.CreateCopy(File.ReadAllBytes(fontPath));
        using var typeface = GlyphAtlasBuilder.OpenFace(data, spec.Face, fontPath);
        using var font = new SKFont(typeface, spec.GlyphHeight * 0.92f) { Edging = SKFontEdging.Antialias, Embolden = true };
        using var atlas = new AtlasSheet(spec.Atlas, 1024, 512, spec.PixelsPerUnit);
        using var fill = new SKPaint { IsAntialias = true };
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = spec.GlyphHeight / 8f, StrokeJoin = SKStrokeJoin.Round };
        foreach (var set in spec.Sets)
        {
            foreach (var c in set.Characters)
            {
                Glyph(atlas, font, fill, edge, set.Prefix + c, c.ToString(), spec.GlyphWidth, spec.GlyphHeight, set.Fill, set.Edge, source);
            }
        }

        // Words share the digits' cell height but use smaller type: at a glyph height of 52 the
        // size is about 32 against 48.
        using var wordFont = new SKFont(typeface, spec.GlyphHeight * 0.62f) { Edging = SKFontEdging.Antialias, Embolden = true };
        foreach (var word in spec.Words)
        {
            Glyph(atlas, wordFont, fill, edge, word.Name, word.Text, word.Width, spec.GlyphHeight, word.Fill, word.Edge, source);
        }

        atlas.WriteTo(add);
    }

    private static void Glyph(AtlasSheet atlas, SKFont font, SKPaint fill, SKPaint edge, string name, string text, int width, int height, string fillColour, string edgeColour, string source)
    {
        if (string.IsNullOrEmpty(name) || width is < 8 or > 1000)
        {
            throw new ContentException($"{source}: glyph \"{name}\" needs a name and a width from 8 to 1000");
        }

        var at = atlas.Add(name, width, height, 0.5f, 0.5f);
        var advance = font.MeasureText(text, out var bounds);
        _ = advance;

        // Centre the ink in the cell whatever the glyph's own bearings; squeeze a word that is too wide.
        var inset = edge.StrokeWidth;
        // The stroke width is kept free on both sides: at a glyph height of 52 it is 6.5, so ink
        // 200 wide in a 160 cell is scaled by (160 - 13) / 200 = 0.735. Text that fits stays at 1,
        // and the floor of 1 under the ink width avoids dividing by zero for a blank.
        var scale = Math.Min(1f, (width - (2f * inset)) / Math.Max(1f, bounds.Width));
        atlas.Canvas.Save();
        atlas.Canvas.Translate(at.X + (width / 2f), at.Y + (height / 2f));
        atlas.Canvas.Scale(scale, 1f);
        var x = -bounds.MidX;
        var y = -bounds.MidY;
        edge.Color = UnitArt.Colour(edgeColour, source);
        fill.Color = UnitArt.Colour(fillColour, source);
        // The outline goes first because the fill then covers its inner half, leaving about a
        // sixteenth of the glyph height visible.
        atlas.Canvas.DrawText(text, x, y, SKTextAlign.Left, font, edge);
        atlas.Canvas.DrawText(text, x, y, SKTextAlign.Left, font, fill);
        atlas.Canvas.Restore();
    }
}
