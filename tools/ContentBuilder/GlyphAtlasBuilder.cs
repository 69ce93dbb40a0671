/*
 * Turns a font and the text of the scanned folders into an atlas picture and its JSON metrics.
 * Build measures the collected characters into a list of Placed entries, Pack gives those entries
 * their spots, and Rasterise and WriteMetrics then read the same list, so Pack has to run before
 * both. AppendStamp hashes the font and the character set without drawing, and shares
 * CollectCharacters and FontPath with Build so that both look at the same inputs.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using SkiaSharp;

namespace ContentBuilder;

/// <summary>
/// Bakes the glyph atlas: every character found in the scanned folders (plus printable ASCII), drawn from the font
/// into one white-on-transparent picture, and a metrics file that places each glyph on the baseline. Glyphs are laid
/// out in code point order on shelves, so the same sources give the same bytes.
/// </summary>
internal static class GlyphAtlasBuilder
{
    public const string MetricsSuffix = "Metrics";
    public const int AtlasWidth = 1024;
    /// <summary>
    /// Empty pixels on each side of a glyph's box, so the ink of two neighbours stays at least four
    /// pixels apart and filtering does not mix them.
    /// </summary>
    private const int Padding = 2;

    /// <summary>The characters to bake, in code point order.</summary>
    public static SortedSet<int> CollectCharacters(string source, GlyphAtlasSpec spec)
    {
        var found = new SortedSet<int>();
        // The 95 characters from space to tilde go in first, so the set is never empty even when
        // no folder is found.
        for (var c = 0x20; c < 0x7F; c++)
        {
            found.Add(c);
        }

        foreach (var file in ScannedFiles(source, spec))
        {
            foreach (var rune in File.ReadAllText(file, Encoding.UTF8).EnumerateRunes())
            {
                // Control characters have no picture, U+FEFF is a byte order mark, and the
                // replacement character is what the decoder yields for bytes that are not valid
                // UTF-8.
                if (!Rune.IsControl(rune) && rune.Value != 0xFEFF && rune != Rune.ReplacementChar)
                {
                    found.Add(rune.Value);
                }
            }
        }

        return found;
    }

    /// <summary>Adds the font's bytes and the character set to the build stamp; a missing font is reported by <see cref="Build"/>.</summary>
    public static void AppendStamp(IncrementalHash hash, string source, GlyphAtlasSpec spec)
    {
        var font = FontPath(source, spec);
        hash.AppendData(Encoding.UTF8.GetBytes("\n[glyphs]\n" + font + "\n"));
        if (File.Exists(font))
        {
            hash.AppendData(File.ReadAllBytes(font));
        }

        foreach (var c in CollectCharacters(source, spec))
        {
            // The set is sorted, so the hash depends on which characters occur and not on the
            // order the files were read in.
            hash.AppendData(BitConverter.GetBytes(c));
        }
    }

    /// <summary>The atlas picture (PNG) and its metrics (JSON); one error line naming the font when it is missing or damaged.</summary>
    public static (byte[] Png, byte[] Metrics) Build(string source, GlyphAtlasSpec spec)
    {
        ArgumentNullException.ThrowIfNull(spec);
        if (spec.Size is < 8 or > 128)
        {
            throw new ContentException($"glyphs: size {spec.Size} is outside 8..128");
        }

        var fontPath = FontPath(source, spec);
        if (!File.Exists(fontPath))
        {
            throw new ContentException($"font file {fontPath} does not exist (the README's fresh-machine section names its package)");
        }

        // The locals are disposed in reverse order: the font first, then the typeface, then the
        // data they were opened from.
        using var data = SKData.CreateCopy(File.ReadAllBytes(fontPath));
        using var typeface = OpenFace(data, spec.Face, fontPath);

        // Greyscale smoothing, not LCD smoothing, because Rasterise keeps a single alpha value a
        // pixel.
        using var font = new SKFont(typeface, spec.Size)
        {
            Edging = SKFontEdging.Antialias,
            Hinting = SKFontHinting.None,
            Subpixel = false,
        };
        font.GetFontMetrics(out var metrics);
        var glyphs = new List<Placed>();
        foreach (var c in CollectCharacters(source, spec))
        {
            // A character the font lacks gets no entry at all; the box added below with code point
            // 0 stands in for it.
            if (!font.ContainsGlyph(c))
            {
                continue;
            }

            var text = char.ConvertFromUtf32(c);
            var advance = font.MeasureText(text, out var bounds);
            // Blanks keep only their advance; their zero width makes Pack and Rasterise pass over
            // them. Other boxes are rounded outwards and padded: bounds from 1.3 to 17.6 give left
            // 1 - 2 = -1 and width 18 - 1 + 4 = 21.
            glyphs.Add(Rune.IsWhiteSpace(new Rune(c)) || bounds.IsEmpty
                ? new Placed(c, text, 0, 0, 0, 0, advance)
                : new Placed(c, text, (int)MathF.Floor(bounds.Left) - Padding, (int)MathF.Floor(bounds.Top) - Padding,
                    (int)MathF.Ceiling(bounds.Right) - (int)MathF.Floor(bounds.Left) + (2 * Padding),
                    (int)MathF.Ceiling(bounds.Bottom) - (int)MathF.Floor(bounds.Top) + (2 * Padding), advance));
        }

        // The box drawn for characters the atlas lacks: an outlined rectangle as tall as a capital.
        var boxWidth = Math.Max(4, spec.Size / 2);
        var boxHeight = Math.Max(6, (int)(spec.Size * 0.7f));
        // A top of -boxHeight stands the box on the baseline. At size 36 it is 18 wide and 25
        // high, with an advance of 18 + 6 = 24.
        var box = new Placed(0, "", 0, -boxHeight, boxWidth, boxHeight, boxWidth + (spec.Size / 6f));
        glyphs.Add(box);

        var height = Pack(glyphs);
        var alpha = Rasterise(glyphs, font, height, box);
        var rgba = new byte[AtlasWidth * height * 4];
        // Pixels are white even where alpha is 0, so filtering at a glyph's edge does not blend in
        // a dark colour.
        for (var i = 0; i < alpha.Length; i++)
        {
            rgba[i * 4] = 255;
            rgba[(i * 4) + 1] = 255;
            rgba[(i * 4) + 2] = 255;
            rgba[(i * 4) + 3] = alpha[i];
        }

        return (ImageGenerator.EncodePng(rgba, AtlasWidth, height), WriteMetrics(spec, fontPath, metrics, height, glyphs));
    }

    /// <summary>
    /// Tries the faces of a font file from index 0 until one has glyphs and, if a family is given,
    /// exactly that name, case included. Rejected faces are disposed here; the caller owns the one
    /// returned.
    /// </summary>
    internal static SKTypeface OpenFace(SKData data, string? family, string fontPath)
    {
        for (var index = 0; index < 64; index++)
        {
            var face = SKTypeface.FromData(data, index);
            if (face is null)
            {
                break;
            }

            if (face.GlyphCount > 0 && (family is null || string.Equals(face.FamilyName, family, StringComparison.Ordinal)))
            {
                return face;
            }

            face.Dispose();
        }

        throw new ContentException(family is null
            ? $"font file {fontPath} is not a readable font"
            : $"font file {fontPath} is not a readable font with the face \"{family}\"");
    }

    private static string FontPath(string source, GlyphAtlasSpec spec)
    {
        if (string.IsNullOrWhiteSpace(spec.Font))
        {
            throw new ContentException("glyphs: no font file given");
        }

        // An absolute font path replaces the source folder in Path.Combine; a relative one may
        // lead out of it.
        return Path.GetFullPath(Path.Combine(source, spec.Font));
    }

    private static List<string> ScannedFiles(string source, GlyphAtlasSpec spec)
    {
        var files = new List<string>();
        foreach (var folder in spec.Scan)
        {
            var root = Path.GetFullPath(Path.Combine(source, folder));
            if (!Directory.Exists(root))
            {
                continue;
            }

            foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
                // The test uses the path below the scanned root, so "App/obj/x.json" is left out,
                // while a root that itself lies under a bin folder is still read.
                if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal)
                    || relative.Contains("/bin/", StringComparison.Ordinal) || relative.Contains("/obj/", StringComparison.Ordinal))
                {
                    continue;
                }

                if (spec.Extensions.Contains(Path.GetExtension(file), StringComparer.OrdinalIgnoreCase))
                {
                    files.Add(file);
                }
            }
        }

        // The file system promises no order, so the list is sorted. Overlapping scan folders may
        // list a file twice, which the character set absorbs.
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    // Shelves left to right, top to bottom, in list order; returns the picture's height (a power of two).
    private static int Pack(List<Placed> glyphs)
    {
        // x and y are the next free corner, and shelf is the height of the tallest glyph on the
        // current shelf, which decides where the next one starts.
        int x = 0, y = 0, shelf = 0;
        foreach (var g in glyphs)
        {
            if (g.Width == 0)
            {
                continue;
            }

            // A glyph that ends exactly at 1024 still fits. With x at 1000, a glyph 30 wide would
            // reach 1030 and opens a new shelf.
            if (x + g.Width > AtlasWidth)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }

            g.AtlasX = x;
            g.AtlasY = y;
            x += g.Width;
            shelf = Math.Max(shelf, g.Height);
        }

        // The last shelf has not been added to y yet. The height then doubles from 16 until it
        // holds everything: 300 used rows give 512.
        var used = y + shelf;
        var height = 16;
        while (height < used)
        {
            height *= 2;
        }

        if (height > Engine.Rendering.Texture2D.MaxSide)
        {
            throw new ContentException($"glyphs: {glyphs.Count} glyphs do not fit an atlas of {AtlasWidth}x{Engine.Rendering.Texture2D.MaxSide}");
        }

        return height;
    }

    private static byte[] Rasterise(List<Placed> glyphs, SKFont font, int height, Placed box)
    {
        var info = new SKImageInfo(AtlasWidth, height, SKColorType.Alpha8, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            foreach (var g in glyphs)
            {
                // The missing-character box has a width but no text, so it is skipped here and
                // drawn as a rectangle below.
                if (g.Width > 0 && g.Text.Length > 0)
                {
                    // Subtracting the box offsets gives the pen position: with AtlasX 100 and Left
                    // -1 the pen stands at 101, and ink that begins 1.3 right of the pen lands at
                    // 102.3, inside the padding.
                    canvas.DrawText(g.Text, g.AtlasX - g.Left, g.AtlasY - g.Top, SKTextAlign.Left, font, paint);
                }
            }

            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = 2f;
            // A 2 pixel stroke centred 1.5 pixels inside covers 0.5 to 2.5 pixels from the edge,
            // so the outline stays within its own cell.
            canvas.DrawRect(box.AtlasX + 1.5f, box.AtlasY + 1.5f, box.Width - 3f, box.Height - 3f, paint);
        }

        // One byte a pixel and AtlasWidth bytes a row, which Build relies on when it spreads the
        // values over RGBA.
        return bitmap.GetPixelSpan().ToArray();
    }

    private static byte[] WriteMetrics(GlyphAtlasSpec spec, string fontPath, SKFontMetrics metrics, int height, List<Placed> glyphs)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("font", Path.GetFileName(fontPath));
            w.WriteNumber("size", spec.Size);
            // Skia's y axis points down, so its ascent is negative. It is written as a positive
            // height: ascent -33.4, descent 8.6 and leading 0 give a line height of 42.
            w.WriteNumber("ascent", Round(-metrics.Ascent));
            w.WriteNumber("descent", Round(metrics.Descent));
            w.WriteNumber("lineHeight", Round(-metrics.Ascent + metrics.Descent + metrics.Leading));
            w.WriteNumber("width", AtlasWidth);
            w.WriteNumber("height", height);

            // Each glyph: code point, left and top in the picture, width, height, left of the picture from the pen,
            // top of the picture above the baseline, advance. Code point 0 is the box for missing characters.
            w.WriteStartArray("glyphs");
            foreach (var g in glyphs)
            {
                w.WriteStartArray();
                w.WriteNumberValue(g.CodePoint);
                w.WriteNumberValue(g.AtlasX);
                w.WriteNumberValue(g.AtlasY);
                w.WriteNumberValue(g.Width);
                w.WriteNumberValue(g.Height);
                w.WriteNumberValue(g.Left);
                w.WriteNumberValue(-g.Top);
                w.WriteNumberValue(Round(g.Advance));
                w.WriteEndArray();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        // Read only after the writer's block has closed, since disposing the writer flushes the
        // last of the JSON.
        return buffer.ToArray();
    }

    private static double Round(float value) => Math.Round(value, 2, MidpointRounding.AwayFromZero);

    /// <summary>A glyph being placed: its box relative to the pen on the baseline (y down), then its place in the picture.</summary>
    private sealed class Placed(int codePoint, string text, int left, int top, int width, int height, float advance)
    {
        public int CodePoint { get; } = codePoint;

        public string Text { get; } = text;

        public int Left { get; } = left;

        /// <summary>
        /// Negative for ink above the baseline; WriteMetrics flips the sign.
        /// </summary>
        public int Top { get; } = top;

        public int Width { get; } = width;

        public int Height { get; } = height;

        public float Advance { get; } = advance;

        /// <summary>
        /// Set by Pack, and left at 0 for blanks, which take no room.
        /// </summary>
        public int AtlasX { get; set; }

        public int AtlasY { get; set; }

        public override string ToString() => CodePoint.ToString("X4", CultureInfo.InvariantCulture);
    }
}
