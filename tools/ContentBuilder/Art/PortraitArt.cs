/*
 * Paints hero portraits from plain shapes and emits the JSON object templates that refer to them.
 * For each outfit, Add claims an atlas cell, lets Paint fill it, and passes an art template and a
 * button-area template to the callback; each hero then gets one break picture with its own
 * template. The template methods supply callbacks that Template runs inside a common envelope,
 * with small helpers writing the nested parts. Sprite names tie the two halves together, so the
 * name given to the atlas must be the one written into the template. The atlas itself is written
 * after the last hero.
 */
using System.Globalization;
using System.Text.Json;
using SkiaSharp;

namespace ContentBuilder;

/// <summary>
/// Draws each hero's portrait per outfit and its still break picture into one atlas, and writes the portrait
/// templates the client loads by path: the art with its render-queue adjuster, the break art as a widget, and
/// the clickable area of each outfit (a head and a body button).
/// </summary>
internal static class PortraitArt
{
    /// <summary>
    /// Names the sheet and also starts the sprite references in the templates, so both change
    /// together; sprite 101 is referred to as UI/LiHui/101.
    /// </summary>
    public const string Atlas = "UI/LiHui";
    private const string Root = "HotUpdate/Model/LiHui/";

    public static void Add(PortraitArtSpec spec, string source, Action<string, byte[]> add)
    {
        ArgumentNullException.ThrowIfNull(spec);
        ArgumentNullException.ThrowIfNull(add);
        if (spec.Width is < 64 or > 600 || spec.Height is < 64 or > 800)
        {
            throw new ContentException($"{source}: portraits need a size from 64x64 to 600x800");
        }

        // One design pixel a unit: the screens lay portraits out in design pixels.
        using var atlas = new AtlasSheet(Atlas, 2048, 2048, 1f);
        foreach (var hero in spec.Heroes)
        {
            // The break picture below reads Outfits[0], so an empty list has to stop here.
            if (hero.Outfits.Count == 0)
            {
                throw new ContentException($"{source}: hero {hero.Id} has no outfit");
            }

            foreach (var outfit in hero.Outfits)
            {
                // Art and button area take their suffixes from different rules. Hero 101 with
                // fashion 1 gets the sprite and art template 101_nude, but the area template
                // 101_half_nude_btns.
                var name = Id(hero.Id) + ArtSuffix(outfit.Fashion);
                var at = atlas.Add(name, spec.Width, spec.Height, 0.5f, 0.5f);
                Paint(atlas.Canvas, at, spec, hero, outfit, source, still: false);
                add(Root + "Normal/" + name + ".template", NormalTemplate(name));
                add(Root + "Btn/" + Id(hero.Id) + AreaSuffix(outfit.Fashion) + ".template", AreaTemplate(spec));
            }

            var still = Id(hero.Id) + "_break";
            var cell = atlas.Add(still, spec.Width, spec.Height, 0.5f, 0.5f);
            // The break picture takes its colours from the first outfit listed, whatever its
            // fashion number, so reordering the outfits in the source changes it.
            Paint(atlas.Canvas, cell, spec, hero, hero.Outfits[0], source, still: true);
            add(Root + "Break/" + Id(hero.Id) + ".template", BreakTemplate(still, spec));
        }

        atlas.WriteTo(add);
    }

    // The client's suffix rules, for the outfits this content draws.
    private static string ArtSuffix(int fashion) => fashion switch
    {
        <= 0 => "",
        <= 3 => "_nude",
        <= 5 => "_h1",
        <= 7 => "_h2",
        _ => "_h3",
    };

    /// <summary>
    /// These bands are not those of ArtSuffix: fashion 3 pairs the _nude art with _h1_btns, and
    /// fashion 5 pairs _h1 with _h2_btns. Numbers in one band share a name, as 3 and 4 do here, so
    /// a hero's outfits need separate bands in both rules to get separate files.
    /// </summary>
    private static string AreaSuffix(int fashion) => fashion switch
    {
        0 => "_btns",
        1 => "_half_nude_btns",
        2 => "_nude_btns",
        <= 4 => "_h1_btns",
        <= 6 => "_h2_btns",
        _ => "_h3_btns",
    };

    /// <summary>
    /// Paints back to front: cape, long hair, tunic, trim, arms, head, fringe, circlet. Sizes are
    /// fractions of the cell, so the figure follows the spec's width and height, while corner radii
    /// and line widths are fixed pixels. One paint serves all the shapes and keeps its state from
    /// step to step, so a reordered step can pick up the wrong shader, colour or style.
    /// </summary>
    private static void Paint(SKCanvas canvas, SKPointI at, PortraitArtSpec spec, PortraitArtSpec.HeroPortrait hero, PortraitArtSpec.Outfit outfit, string source, bool still)
    {
        float w = spec.Width, h = spec.Height, x0 = at.X, y0 = at.Y;
        var skin = UnitArt.Colour(hero.Skin, source);
        var hair = UnitArt.Colour(hero.Hair, source);
        var cloth = UnitArt.Colour(outfit.Cloth, source);
        var trim = UnitArt.Colour(outfit.Trim, source);
        using var paint = new SKPaint { IsAntialias = true };
        canvas.Save();
        // Keeps the shapes out of neighbouring cells on the shared sheet. The Restore at the end
        // lifts the clip, without which the next portrait would be cut to this cell.
        canvas.ClipRect(new SKRect(x0, y0, x0 + w, y0 + h));
        if (still)
        {
            // The break picture is a framed card: the backdrop, an inner frame and the figure in grey-blue tones.
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y0 + h), [UnitArt.Colour(outfit.Backdrop, source), SKColors.Black], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(new SKRect(x0 + 4, y0 + 4, x0 + w - 4, y0 + h - 4), 16, 16, paint);
            // While a shader is set it supplies the colour, so it must go before the solid cape
            // and hair are drawn.
            paint.Shader = null;
            cloth = FigurePainter.Dark(cloth, 0.35f);
            skin = FigurePainter.Dark(skin, 0.15f);
        }

        // At the default 300x440 the head is centred 150 across and 105.6 down with a radius of
        // 45; the face, hair and shoulders are measured from it.
        float cx = x0 + (w * 0.5f), headY = y0 + (h * 0.24f), headR = w * 0.15f;
        if (outfit.Cape is { } capeColour)
        {
            paint.Color = UnitArt.Colour(capeColour, source);
            Polygon(canvas, paint, [new(cx - (w * 0.2f), headY + headR), new(cx + (w * 0.2f), headY + headR), new(cx + (w * 0.46f), y0 + h), new(cx - (w * 0.46f), y0 + h)]);
        }

        // Long hair behind the shoulders.
        paint.Color = hair;
        canvas.DrawOval(new SKRect(cx - (headR * 1.35f), headY - (headR * 1.1f), cx + (headR * 1.35f), headY + (headR * 2.6f)), paint);

        // Body: a tunic narrowing to the waist and widening to the hem, with a trim belt and collar.
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(cx - (w * 0.3f), 0), new SKPoint(cx + (w * 0.3f), 0), [FigurePainter.Light(cloth, 0.2f), FigurePainter.Dark(cloth, 0.25f)], SKShaderTileMode.Clamp);
        Polygon(canvas, paint, [
            new(cx - (w * 0.22f), headY + (headR * 1.25f)), new(cx + (w * 0.22f), headY + (headR * 1.25f)), new(cx + (w * 0.14f), y0 + (h * 0.62f)),
            new(cx + (w * 0.3f), y0 + h), new(cx - (w * 0.3f), y0 + h), new(cx - (w * 0.14f), y0 + (h * 0.62f))]);

        paint.Shader = null;
        paint.Color = trim;
        canvas.DrawRect(new SKRect(cx - (w * 0.15f), y0 + (h * 0.58f), cx + (w * 0.15f), y0 + (h * 0.62f)), paint);
        canvas.DrawOval(new SKRect(cx - (headR * 0.8f), headY + (headR * 1.0f), cx + (headR * 0.8f), headY + (headR * 1.6f)), paint);

        // Arms at the sides.
        paint.Color = FigurePainter.Dark(cloth, 0.1f);
        canvas.DrawRoundRect(new SKRect(cx - (w * 0.3f), headY + (headR * 1.3f), cx - (w * 0.2f), y0 + (h * 0.66f)), 12, 12, paint);
        canvas.DrawRoundRect(new SKRect(cx + (w * 0.2f), headY + (headR * 1.3f), cx + (w * 0.3f), y0 + (h * 0.66f)), 12, 12, paint);
        paint.Color = skin;
        // The hands overlap the sleeves slightly so no gap shows: at 300x440 the sleeves end at
        // 290.4 and the hands begin at 287.2.
        canvas.DrawCircle(cx - (w * 0.25f), y0 + (h * 0.68f), w * 0.04f, paint);
        canvas.DrawCircle(cx + (w * 0.25f), y0 + (h * 0.68f), w * 0.04f, paint);

        // Neck, head, eyes and the fringe.
        canvas.DrawRect(new SKRect(cx - (headR * 0.3f), headY + (headR * 0.7f), cx + (headR * 0.3f), headY + (headR * 1.2f)), paint);
        canvas.DrawCircle(cx, headY, headR, paint);
        paint.Color = new SKColor(40, 40, 60);
        canvas.DrawOval(new SKRect(cx - (headR * 0.5f), headY - (headR * 0.05f), cx - (headR * 0.2f), headY + (headR * 0.3f)), paint);
        canvas.DrawOval(new SKRect(cx + (headR * 0.2f), headY - (headR * 0.05f), cx + (headR * 0.5f), headY + (headR * 0.3f)), paint);
        paint.Color = hair;
        // Skia's angles run clockwise from the right, so 180 plus a sweep of 180 is the upper
        // half. Its flat edge lies 0.3 head radii above the head's centre, clear of the eyes,
        // which start at 0.05.
        canvas.DrawArc(new SKRect(cx - (headR * 1.1f), headY - (headR * 1.2f), cx + (headR * 1.1f), headY + (headR * 0.6f)), 180, 180, true, paint);

        // A circlet in the trim colour marks the outfit at a glance.
        paint.Color = trim;
        // The paint stays in stroke style from here on, which the card's inner frame relies on; a
        // filled shape added below would need the style set back.
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 5f;
        canvas.DrawArc(new SKRect(cx - headR, headY - (headR * 1.05f), cx + headR, headY + (headR * 0.4f)), 200, 140, false, paint);
        if (still)
        {
            paint.Color = new SKColor(230, 200, 120);
            canvas.DrawRoundRect(new SKRect(x0 + 10, y0 + 10, x0 + w - 10, y0 + h - 10), 12, 12, paint);
        }

        canvas.Restore();
    }

    /// <summary>
    /// Joins the corners in the order given and closes the outline, so callers list them around the
    /// edge.
    /// </summary>
    private static void Polygon(SKCanvas canvas, SKPaint paint, SKPoint[] corners)
    {
        using var shape = new SKPathBuilder();
        shape.AddPoly(corners, true);
        using var path = shape.Snapshot();
        canvas.DrawPath(path, paint);
    }

    private static byte[] NormalTemplate(string sprite) => Template(w =>
    {
        w.WriteString("name", "LiHui_" + sprite);
        Placement(w, 0f, -10f);
        w.WriteStartArray("components");
        Component(w, "Engine.Rendering.SpriteRenderer", () =>
        {
            Asset(w, "Sprite", Atlas + "/" + sprite);
            w.WriteString("SortingLayerName", "FX");
        });
        // The null callback still yields an empty "fields" object, so each component has the same
        // shape.
        Component(w, "Engine.Ui.UiRenderQueueAdjuster", null);
        w.WriteEndArray();
    });

    private static byte[] BreakTemplate(string sprite, PortraitArtSpec spec) => Template(w =>
    {
        w.WriteString("name", "LiHuiBreak_" + sprite);
        Placement(w, 0f, -10f);
        w.WriteStartArray("components");
        Component(w, "Engine.Ui.UiSprite", () =>
        {
            Asset(w, "Sprite", Atlas + "/" + sprite);
            // The widget states its size outright, whereas the sprite renderer in NormalTemplate
            // writes none and relies on the atlas's one pixel per unit.
            Vector(w, "Size", spec.Width, spec.Height);
        });
        w.WriteEndArray();
    });

    // Two see-through buttons over the portrait: its head and its body.
    private static byte[] AreaTemplate(PortraitArtSpec spec) => Template(w =>
    {
        w.WriteString("name", "LiHuiBtns");
        Placement(w, 0f, -10f);
        w.WriteStartArray("children");
        // Offsets are taken from the portrait's centre with y up. At a height of 440 the head
        // button spans 66 to 162.8 above the centre, matching the painted head, and the body
        // button ends at 57.2, so the two do not overlap.
        AreaButton(w, "Head", 0f, spec.Height * 0.26f, spec.Width * 0.36f, spec.Height * 0.22f);
        AreaButton(w, "Body", 0f, -spec.Height * 0.12f, spec.Width * 0.5f, spec.Height * 0.5f);
        w.WriteEndArray();
    });

    private static void AreaButton(Utf8JsonWriter w, string name, float x, float y, float width, float height)
    {
        w.WriteStartObject();
        w.WriteString("name", name);
        Placement(w, x, y);
        w.WriteStartArray("components");
        Component(w, "Engine.Ui.Button", () =>
        {
            Vector(w, "Size", width, height);
            w.WriteString("Color", "#FFFFFF00");
        });
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Wraps one root object in the format envelope. The callback runs with that object open, so it
    /// writes properties directly and must close whatever it opens itself.
    /// </summary>
    private static byte[] Template(Action<Utf8JsonWriter> root)
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the remaining JSON into the
        // buffer; ToArray has to come after that.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", "engine-objects");
            w.WriteNumber("version", 1);
            w.WriteStartArray("roots");
            w.WriteStartObject();
            root(w);
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private static void Placement(Utf8JsonWriter w, float x, float y)
    {
        w.WriteStartObject("transform");
        Vector(w, "position", x, y, 0f);
        w.WriteEndObject();
    }

    private static void Component(Utf8JsonWriter w, string type, Action? fields)
    {
        w.WriteStartObject();
        w.WriteString("type", type);
        w.WriteStartObject("fields");
        fields?.Invoke();
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void Asset(Utf8JsonWriter w, string field, string path)
    {
        w.WriteStartObject(field);
        w.WriteString("asset", path);
        w.WriteEndObject();
    }

    private static void Vector(Utf8JsonWriter w, string name, params float[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values)
        {
            w.WriteNumberValue(v);
        }

        w.WriteEndArray();
    }

    /// <summary>
    /// The invariant culture keeps sprite names and paths the same on every build machine.
    /// </summary>
    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);
}
