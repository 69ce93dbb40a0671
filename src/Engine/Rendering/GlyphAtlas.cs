using System.Globalization;
using System.Text.Json;
using Engine.Core;
using Engine.Resources;

namespace Engine.Rendering;

/// <summary>
/// The baked font every text draw uses in both backends: one white-on-transparent picture of glyphs and their
/// metrics (made by the content build as "Fonts/Glyphs" and "Fonts/GlyphsMetrics"). A character the atlas lacks
/// draws as the atlas's box and is logged once. Main thread only.
/// </summary>
public sealed class GlyphAtlas
{
    /// <summary>Built-in path of the atlas picture; the metrics are at this path + "Metrics".</summary>
    public const string DefaultPath = "Fonts/Glyphs";

    private static GlyphAtlas? shared;
    private static IResourceProvider? sharedFrom;
    private static bool sharedSet;

    private readonly Dictionary<int, Glyph> glyphs;
    private readonly HashSet<int> reported = [];

    private GlyphAtlas(Texture2D texture, float size, float ascent, float lineHeight, Dictionary<int, Glyph> glyphs, Glyph box)
    {
        Texture = texture;
        Size = size;
        Ascent = ascent;
        LineHeight = lineHeight;
        this.glyphs = glyphs;
        Box = box;
    }

    /// <summary>
    /// The atlas of the built-in resources, loaded on first use (again after the resource provider changes); null
    /// when there is none (logged once), and the backends then draw no text of their own or their default font.
    /// </summary>
    public static GlyphAtlas? Shared
    {
        get
        {
            if (!sharedSet && !ReferenceEquals(sharedFrom, Engine.Resources.Resources.Provider))
            {
                sharedFrom = Engine.Resources.Resources.Provider;
                shared = LoadBuiltIn();
            }

            return shared;
        }

        set
        {
            shared = value;
            sharedSet = value is not null;
            sharedFrom = null;
        }
    }

    public Texture2D Texture { get; }

    /// <summary>Pixel size of the em square the glyphs were drawn at.</summary>
    public float Size { get; }

    /// <summary>Atlas pixels from the top of a line to its baseline.</summary>
    public float Ascent { get; }

    /// <summary>Atlas pixels from one line's top to the next.</summary>
    public float LineHeight { get; }

    /// <summary>The box drawn for a missing character.</summary>
    public Glyph Box { get; }

    public int Count => glyphs.Count;

    /// <summary>Reads an atlas from its picture and metrics; throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static GlyphAtlas Parse(Texture2D texture, ReadOnlySpan<byte> metrics)
    {
        ArgumentNullException.ThrowIfNull(texture);
        try
        {
            using var doc = JsonDocument.Parse(metrics.ToArray());
            var root = doc.RootElement;
            var width = root.GetProperty("width").GetInt32();
            var height = root.GetProperty("height").GetInt32();
            if (width != texture.Width || height != texture.Height)
            {
                throw new FormatException($"the metrics are for a {width}x{height} picture, the picture is {texture.Width}x{texture.Height}");
            }

            var map = new Dictionary<int, Glyph>();
            Glyph? box = null;
            foreach (var item in root.GetProperty("glyphs").EnumerateArray())
            {
                var g = new Glyph(item[1].GetInt32(), item[2].GetInt32(), item[3].GetInt32(), item[4].GetInt32(),
                    item[5].GetSingle(), item[6].GetSingle(), item[7].GetSingle());
                if (g.X < 0 || g.Y < 0 || g.Width < 0 || g.Height < 0 || g.X + g.Width > width || g.Y + g.Height > height)
                {
                    throw new FormatException("glyph " + item[0].GetInt32().ToString(CultureInfo.InvariantCulture) + " lies outside the picture");
                }

                if (item[0].GetInt32() == 0)
                {
                    box = g;
                }
                else
                {
                    map[item[0].GetInt32()] = g;
                }
            }

            return new GlyphAtlas(texture, root.GetProperty("size").GetSingle(), root.GetProperty("ascent").GetSingle(),
                root.GetProperty("lineHeight").GetSingle(), map, box ?? throw new FormatException("the metrics have no box glyph"));
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException)
        {
            throw new FormatException("glyph metrics: " + e.Message, e);
        }
    }

    /// <summary>The glyph of a code point; the box for one the atlas lacks (logged once per code point).</summary>
    public Glyph Find(int codePoint)
    {
        if (glyphs.TryGetValue(codePoint, out var g))
        {
            return g;
        }

        if (reported.Add(codePoint))
        {
            Log.Warning("text: the glyph atlas has no U+" + codePoint.ToString("X4", CultureInfo.InvariantCulture) + "; it is drawn as a box");
        }

        return Box;
    }

    /// <summary>True when the atlas holds this code point.</summary>
    public bool Contains(int codePoint) => glyphs.ContainsKey(codePoint);

    private static GlyphAtlas? LoadBuiltIn()
    {
        var picture = Engine.Resources.Resources.Load<Texture2D>(DefaultPath);
        var metrics = Engine.Resources.Resources.Load<TextAsset>(DefaultPath + "Metrics");
        if (picture is null || metrics is null || !picture.HasPixels)
        {
            Log.Info("text: no glyph atlas at \"" + DefaultPath + "\"; text is drawn with the backend's own font");
            return null;
        }

        try
        {
            return Parse(picture, metrics.Bytes);
        }
        catch (FormatException e)
        {
            Log.Error("text: the glyph atlas \"" + DefaultPath + "\" is damaged: " + e.Message);
            return null;
        }
    }
}
