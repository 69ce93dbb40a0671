/*
 * Draws a picture sheet for each hero and writes the skeleton that animates it. Add walks the hero
 * list and picks a Look, DrawParts renders the parts in one row and records their cells as JSON,
 * and Skeleton writes bones, slots, attachments and clips around the same part names. WriteClips
 * describes the movements as key lists and sends them through Clip, directly or by way of Run and
 * Attack. The part names tie everything together: a name in Parts is also a sprite, a slot, an
 * attachment and a bone, so renaming one means changing it in all these places. Nothing is kept
 * between calls; the results go out through the caller's add delegate.
 */
using System.Globalization;
using System.Text.Json;
using Client.Battle.Presentation;
using SkiaSharp;

namespace ContentBuilder;

/// <summary>
/// Draws each hero's parts (legs, arms, body, head with its headgear, weapon) into a small sheet and writes its
/// skeleton: bones from the feet up, the parts in drawing order, and the unit clip list (stand, run, charge, the
/// normal attacks with their strike event and, in melee, its hit-spark list, skills, dead, win) with the clip
/// player's timings, so a hero strikes at the same moment as before. Figures face right and are about four units
/// tall, drawn at the size they are shown.
/// </summary>
internal static class HeroSkeletons
{
    public const string Folder = HeroSkeletonLibrary.Folder;
    // The parts are drawn at the size the battle view shows them (about 12.4 pixels a world unit at 1280x720, times
    // the hero's scale).
    private const float PixelsPerUnit = 16f;

    /// <summary>
    /// WriteClips joins each prefix with each suffix, which makes six attack clips a hero.
    /// </summary>
    private static readonly string[] AttackPrefixes = ["jinZhan_normalAttack", "yuanCheng_normalAttack"];
    private static readonly string[] AttackSuffixes = ["", "attack1", "attack2"];

    // Armour, trim, skin, hair or headgear colour, headgear and weapon kinds: every hero looks different.
    private static readonly Look[] Looks =
    [
        new("#C0392B", "#F4D03F", "#F0C8A0", "#7F8C8D", Headgear.Helmet, Weapon.Sword),
        new("#2471A3", "#ECF0F1", "#E8B890", "#1B2631", Headgear.Hat, Weapon.Spear),
        new("#1E8449", "#F5B041", "#D9A27A", "#6E2C00", Headgear.Hood, Weapon.Axe),
        new("#7D3C98", "#F7DC6F", "#F3D2B3", "#F4F6F7", Headgear.Crown, Weapon.Staff),
        new("#B9770E", "#212F3D", "#C68A5E", "#922B21", Headgear.Horns, Weapon.Hammer),
        new("#17202A", "#E74C3C", "#F0C8A0", "#CB4335", Headgear.Band, Weapon.Glaive),
    ];

    /// <summary>
    /// DrawHead draws Band in its default branch, so a value added here would be drawn with a
    /// headband until it gets a case of its own.
    /// </summary>
    private enum Headgear
    {
        Helmet,
        Hat,
        Hood,
        Crown,
        Horns,
        Band,
    }

    /// <summary>
    /// Hammer is the default branch of DrawWeapon, so a new value would look like a hammer until it
    /// gets a case. Skeleton also picks the weapon's resting angle by this kind.
    /// </summary>
    private enum Weapon
    {
        Sword,
        Spear,
        Axe,
        Staff,
        Hammer,
        Glaive,
    }

    /// <summary>
    /// Writes each hero's sheet and skeleton; the events of its skill clips come from <paramref name="skillEvents"/>
    /// by the hero's skill id (hero id × 10 + skill index), and "_pre" / "__end" keys give the charged slash's clips.
    /// </summary>
    public static void Add(SortedDictionary<string, byte[]> files, IReadOnlyList<int> heroes, IReadOnlyDictionary<string, List<SkillEventSpec>> skillEvents,
        Action<SortedDictionary<string, byte[]>, string, byte[]> add)
    {
        for (var i = 0; i < heroes.Count; i++)
        {
            // Cuts the folder off the front, because Folder is put back when the output names are
            // built and the skeleton stores the bare name. The library's path has to begin with
            // Folder for this to hold.
            var name = HeroSkeletonLibrary.PathOf(heroes[i])[Folder.Length..];
            // The look follows the position in the list and not the hero id: the seventh hero
            // looks like the first, and reordering the list changes who wears what.
            var look = Looks[i % Looks.Length];
            var (png, sheet) = DrawParts(look);
            add(files, Folder + name + HeroSkeletonLibrary.PartsSuffix + ".png", png);
            add(files, Folder + name + HeroSkeletonLibrary.PartsSuffix + ".sheet", sheet);
            add(files, Folder + name + ".skeleton", Skeleton(name, look, heroes[i], skillEvents));
        }
    }

    // Part name, width and height in units.
    private static readonly (string Name, float Width, float Height)[] Parts =
    [
        ("legBack", 0.66f, 1.75f), ("legFront", 0.66f, 1.75f), ("armBack", 0.55f, 1.25f), ("armFront", 0.55f, 1.25f),
        ("torso", 1.6f, 1.75f), ("head", 1.4f, 1.45f), ("weapon", 0.8f, 2.6f),
    ];

    /// <summary>
    /// Lays the parts in one row with 2 empty pixels after each, and writes the cell of each part
    /// to the sheet JSON in the same pass. A first loop adds up the size, since the bitmap must
    /// exist before anything is drawn; with the present Parts it comes to 115 by 42 pixels.
    /// </summary>
    private static (byte[] Png, byte[] Sheet) DrawParts(Look look)
    {
        var width = 0;
        var height = 0;
        foreach (var p in Parts)
        {
            width += Px(p.Width) + 2;
            height = Math.Max(height, Px(p.Height));
        }

        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var sheet = new MemoryStream();
        using (var canvas = new SKCanvas(bitmap))
        using (var w = new Utf8JsonWriter(sheet, new JsonWriterOptions { Indented = true }))
        {
            canvas.Clear(SKColors.Transparent);
            w.WriteStartObject();
            w.WriteNumber("pixelsPerUnit", PixelsPerUnit);
            w.WriteStartArray("sprites");
            var x = 0;
            foreach (var (name, pw, ph) in Parts)
            {
                var rect = new SKRect(x, 0, x + Px(pw), Px(ph));
                canvas.Save();
                // The shapes use fixed pixel offsets, so the clip cuts off whatever passes the
                // cell and keeps it out of the neighbour. Without the surrounding Save and Restore
                // the clips would intersect, and nothing after the first part would show.
                canvas.ClipRect(rect);
                DrawPart(canvas, name, rect, look);
                canvas.Restore();
                w.WriteStartObject();
                w.WriteString("name", name);
                w.WriteNumber("x", x);
                w.WriteNumber("y", 0);
                w.WriteNumber("width", Px(pw));
                w.WriteNumber("height", Px(ph));
                w.WriteEndObject();
                // Must advance by the same step as the sum above, or the last cells would fall
                // outside the bitmap.
                x += Px(pw) + 2;
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        var rgba = bitmap.GetPixelSpan().ToArray();
        for (var i = 0; i < rgba.Length; i += 4)
        {
            // Skia draws premultiplied; pictures are stored straight.
            var a = rgba[i + 3];
            // Divides the colour by alpha with rounding: a stored 64 at alpha 128 gives (64 × 255
            // + 64) / 128 = 128. Alpha 0 would divide by zero and alpha 255 changes nothing, so
            // both are skipped.
            if (a is > 0 and < 255)
            {
                rgba[i] = (byte)Math.Min(255, ((rgba[i] * 255) + (a / 2)) / a);
                rgba[i + 1] = (byte)Math.Min(255, ((rgba[i + 1] * 255) + (a / 2)) / a);
                rgba[i + 2] = (byte)Math.Min(255, ((rgba[i + 2] * 255) + (a / 2)) / a);
            }
        }
        return (ImageGenerator.EncodePng(rgba, width, height), sheet.ToArray());
    }

    /// <summary>
    /// Units to whole pixels: 0.66 × 16 = 10.56 gives 11. Picture size, cells and sheet numbers all
    /// go through here, so they agree with one another.
    /// </summary>
    private static int Px(float units) => (int)MathF.Round(units * PixelsPerUnit);

    /// <summary>
    /// Draws one part into its cell by name. Later shapes cover earlier ones, so the order within a
    /// case matters.
    /// </summary>
    private static void DrawPart(SKCanvas c, string name, SKRect r, Look look)
    {
        var armour = SKColor.Parse(look.Armour);
        var trim = SKColor.Parse(look.Trim);
        var skin = SKColor.Parse(look.Skin);
        var hair = SKColor.Parse(look.Hair);
        // Limbs on the far side are darkened to 72 percent, which sets them apart from the near
        // ones of the same shape.
        var back = name.EndsWith("Back", StringComparison.Ordinal) ? 0.72f : 1f;
        switch (name)
        {
            case "legBack" or "legFront":
                // The two factors multiply, so the back leg is drawn at 0.75 × 0.72 = 0.54 of the
                // armour colour. The boot starts 4 pixels above the end of the leg and hides the
                // joint.
                Shape(c, Round(r.Left + 3, r.Top + 2, r.Right - 3, r.Bottom - 12, 5), Shade(armour, 0.75f * back));
                Shape(c, Round(r.Left + 2, r.Bottom - 16, r.Right - 1, r.Bottom - 2, 4), Shade(SKColor.Parse("#4A3426"), back));
                break;
            case "armBack" or "armFront":
                Shape(c, Round(r.Left + 3, r.Top + 2, r.Right - 3, r.Bottom - 8, 5), Shade(armour, back));
                // Drawn over the top of the sleeve as a shoulder piece; the hand follows last, so
                // it covers the cuff.
                Shape(c, Round(r.Left + 2, r.Top + 2, r.Right - 2, r.Top + 12, 5), Shade(trim, back));
                Shape(c, Circle(r.MidX, r.Bottom - 7, 5.5f), Shade(skin, back));
                break;
            case "torso":
                {
                    // Wider at the shoulders than at the waist: the sides move in by 4 pixels more
                    // at the bottom. Belt, emblem and collar are laid over it afterwards.
                    var body = new SKPathBuilder();
                    body.MoveTo(r.Left + 4, r.Top + 6);
                    body.LineTo(r.Right - 4, r.Top + 6);
                    body.LineTo(r.Right - 8, r.Bottom - 4);
                    body.LineTo(r.Left + 8, r.Bottom - 4);
                    body.Close();
                    Shape(c, body, armour);
                }

                Shape(c, Round(r.Left + 7, r.Bottom - 20, r.Right - 7, r.Bottom - 13, 2), trim);
                Shape(c, Circle(r.MidX + 3, r.Top + 22, 5f), trim);
                Shape(c, Round(r.Left + 2, r.Top + 2, r.Right - 2, r.Top + 11, 4), Shade(trim, 0.9f));
                break;
            case "head":
                DrawHead(c, r, look.Headgear, skin, hair, trim);
                break;
            // Of the names in Parts only "weapon" arrives here; a new part without its own case
            // would be drawn as a weapon.
            default:
                DrawWeapon(c, r, look.Weapon, trim);
                break;
        }
    }

    /// <summary>
    /// Builds the head from back to front: long hair if any, face, eye, headgear. The hair colour
    /// also paints the helmet, hat and hood, while trim goes to the plume, hat band, crown and
    /// headband.
    /// </summary>
    private static void DrawHead(SKCanvas c, SKRect r, Headgear gear, SKColor skin, SKColor hair, SKColor trim)
    {
        // The face sits 4 pixels below the middle of the cell to leave more room for headgear
        // above it.
        float cx = r.MidX, cy = r.MidY + 4;
        if (gear is Headgear.Band)
        {
            // Long hair behind the face.
            Shape(c, Round(cx - 15, cy - 12, cx + 8, cy + 18, 8), hair);
        }

        Shape(c, Circle(cx, cy, 14f), skin);
        using (var eye = new SKPaint { Color = SKColor.Parse("#1B1B1B"), IsAntialias = true })
        {
            c.DrawCircle(cx + 7, cy - 1, 2.2f, eye);
        }

        switch (gear)
        {
            case Headgear.Helmet:
                // The dome's radius is 1.5 more than that of the face and its centre 2 higher, so
                // it caps the skull and leaves the lower face free.
                Shape(c, Arc(cx, cy - 2, 15.5f), hair);
                Shape(c, Round(cx - 3, cy - 26, cx + 3, cy - 14, 3), trim);
                break;
            case Headgear.Hat:
                Shape(c, Round(cx - 21, cy - 12, cx + 21, cy - 7, 2), hair);
                Shape(c, Round(cx - 11, cy - 26, cx + 11, cy - 9, 4), hair);
                Shape(c, Round(cx - 11, cy - 14, cx + 11, cy - 10, 1), trim);
                break;
            case Headgear.Hood:
                {
                    // One closed outline that runs up the back, over the top and down to the brow,
                    // then returns along the inner edge, which leaves the face open to the right.
                    var hood = new SKPathBuilder();
                    hood.MoveTo(cx - 17, cy + 12);
                    hood.QuadTo(cx - 19, cy - 22, cx + 2, cy - 21);
                    hood.QuadTo(cx + 17, cy - 18, cx + 16, cy - 6);
                    hood.LineTo(cx + 4, cy - 8);
                    hood.QuadTo(cx - 8, cy - 6, cx - 8, cy + 12);
                    hood.Close();
                    Shape(c, hood, hair);
                }

                break;
            case Headgear.Crown:
                // Brown hair goes on first, so that it shows below the crown's lower edge.
                Shape(c, Arc(cx, cy - 1, 14.5f), SKColor.Parse("#5D4037"));
                {
                    var crown = new SKPathBuilder();
                    // Three points with the middle one 3 pixels higher than the outer two.
                    crown.MoveTo(cx - 12, cy - 12);
                    crown.LineTo(cx - 12, cy - 24);
                    crown.LineTo(cx - 6, cy - 17);
                    crown.LineTo(cx, cy - 27);
                    crown.LineTo(cx + 6, cy - 17);
                    crown.LineTo(cx + 12, cy - 24);
                    crown.LineTo(cx + 12, cy - 12);
                    crown.Close();
                    Shape(c, crown, trim);
                }

                break;
            case Headgear.Horns:
                Shape(c, Arc(cx, cy - 2, 15.5f), SKColor.Parse("#6E6E6E"));
                // One outline serves both horns: side is -1 or 1 and mirrors the x offsets about
                // the centre.
                foreach (var side in new[] { -1f, 1f })
                {
                    var horn = new SKPathBuilder();
                    horn.MoveTo(cx + (side * 10), cy - 12);
                    horn.QuadTo(cx + (side * 21), cy - 16, cx + (side * 19), cy - 28);
                    horn.QuadTo(cx + (side * 14), cy - 18, cx + (side * 5), cy - 15);
                    horn.Close();
                    Shape(c, horn, SKColor.Parse("#F5EBDD"));
                }

                break;
            default:
                Shape(c, Round(cx - 14, cy - 10, cx + 14, cy - 5, 2), trim);
                break;
        }
    }

    /// <summary>
    /// Draws the weapon upright with the grip at the bottom of the cell; its slant comes from the
    /// weapon bone's rotation in Skeleton.
    /// </summary>
    private static void DrawWeapon(SKCanvas c, SKRect r, Weapon weapon, SKColor trim)
    {
        var wood = SKColor.Parse("#8D5A2B");
        var steel = SKColor.Parse("#D5DBDB");
        // The 2 pixel inset leaves room for the outline, which reaches 0.8 pixels beyond a shape.
        float cx = r.MidX, bottom = r.Bottom - 2, top = r.Top + 2;
        switch (weapon)
        {
            case Weapon.Sword:
                Shape(c, Round(cx - 2.5f, bottom - 14, cx + 2.5f, bottom, 2), wood);
                Shape(c, Round(cx - 9, bottom - 18, cx + 9, bottom - 13, 2), trim);
                {
                    var blade = new SKPathBuilder();
                    blade.MoveTo(cx - 4, bottom - 18);
                    blade.LineTo(cx - 4, top + 26);
                    blade.LineTo(cx, top + 14);
                    blade.LineTo(cx + 4, top + 26);
                    blade.LineTo(cx + 4, bottom - 18);
                    blade.Close();
                    Shape(c, blade, steel);
                }

                break;
            case Weapon.Spear:
            case Weapon.Glaive:
                // Spear and glaive share the shaft and the binding; only the tip between them
                // differs. The binding is drawn last, so it covers the place where tip and shaft
                // meet.
                Shape(c, Round(cx - 2, top + 14, cx + 2, bottom, 2), wood);
                {
                    var tip = new SKPathBuilder();
                    if (weapon == Weapon.Spear)
                    {
                        tip.MoveTo(cx, top);
                        tip.LineTo(cx + 6, top + 18);
                        tip.LineTo(cx - 6, top + 18);
                    }
                    else
                    {
                        tip.MoveTo(cx - 3, top + 26);
                        tip.QuadTo(cx + 14, top + 14, cx - 2, top);
                        tip.QuadTo(cx + 4, top + 16, cx - 3, top + 18);
                    }

                    tip.Close();
                    Shape(c, tip, steel);
                }

                Shape(c, Round(cx - 5, top + 17, cx + 5, top + 21, 2), trim);
                break;
            case Weapon.Axe:
                Shape(c, Round(cx - 2.5f, top + 6, cx + 2.5f, bottom, 2), wood);
                {
                    var head = new SKPathBuilder();
                    head.MoveTo(cx + 1, top + 10);
                    head.QuadTo(cx + 16, top + 6, cx + 13, top + 14);
                    head.QuadTo(cx + 10, top + 24, cx + 13, top + 34);
                    head.QuadTo(cx + 16, top + 42, cx + 1, top + 36);
                    head.Close();
                    Shape(c, head, steel);
                }

                break;
            case Weapon.Staff:
                Shape(c, Round(cx - 2.5f, top + 16, cx + 2.5f, bottom, 2), wood);
                using (var glow = new SKPaint { IsAntialias = true })
                {
                    // The gradient reaches alpha 0 at the same radius as the circle, so the glow
                    // fades out without an edge. It is painted directly because Shape would give
                    // it an outline and its own shading.
                    glow.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, top + 10), 11f, [SKColors.White, trim, trim.WithAlpha(0)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
                    c.DrawCircle(cx, top + 10, 11f, glow);
                }

                Shape(c, Circle(cx, top + 10, 5.5f), trim);
                break;
            default:
                Shape(c, Round(cx - 2.5f, top + 12, cx + 2.5f, bottom, 2), wood);
                Shape(c, Round(cx - 10, top + 2, cx + 10, top + 20, 3), SKColor.Parse("#7B7D7D"));
                Shape(c, Round(cx - 10, top + 8, cx + 10, top + 12, 1), trim);
                break;
        }
    }

    // Fills with a top-lit gradient and outlines in a dark shade of the same colour.
    private static void Shape(SKCanvas c, SKPathBuilder builder, SKColor color)
    {
        // Takes ownership of the builder: the path is detached and the builder disposed, so
        // callers pass a fresh one and must not use it afterwards.
        using var path = builder.Detach();
        builder.Dispose();
        var bounds = path.Bounds;
        using (var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill })
        {
            // The gradient runs across the shape's own bounds from top left to bottom right, so
            // small and large shapes get the same range of light.
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(bounds.Left, bounds.Top), new SKPoint(bounds.Right, bounds.Bottom),
                [Shade(color, 1.2f), color, Shade(color, 0.7f)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(path, fill);
        }

        // Drawn after the fill and centred on the edge, so half of its 1.6 pixels lies over the
        // fill and half outside.
        using (var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.6f, Color = Shade(color, 0.35f) })
        {
            c.DrawPath(path, line);
        }
    }

    private static SKPathBuilder Round(float l, float t, float r, float b, float radius)
    {
        var p = new SKPathBuilder();
        p.AddRoundRect(new SKRect(l, t, r, b), radius, radius);
        return p;
    }

    private static SKPathBuilder Circle(float x, float y, float radius)
    {
        var p = new SKPathBuilder();
        p.AddCircle(x, y, radius);
        return p;
    }

    // The upper half of a circle: a helmet's dome.
    private static SKPathBuilder Arc(float x, float y, float radius)
    {
        var p = new SKPathBuilder();
        // Skia measures angles clockwise from the right, so 180 plus a sweep of 180 goes from the
        // left end over the top to the right end; closing adds the flat base.
        p.AddArc(new SKRect(x - radius, y - radius, x + radius, y + radius), 180f, 180f);
        p.Close();
        return p;
    }

    /// <summary>
    /// Scales the three colour channels and keeps alpha. The clamp matters for factors above 1: 230
    /// × 1.2 = 276 would not fit a byte and becomes 255.
    /// </summary>
    private static SKColor Shade(SKColor c, float f) =>
        new((byte)Math.Clamp(c.Red * f, 0f, 255f), (byte)Math.Clamp(c.Green * f, 0f, 255f), (byte)Math.Clamp(c.Blue * f, 0f, 255f), c.Alpha);

    /// <summary>
    /// Writes the whole skeleton as one JSON object. The buffer is read only after the writer's
    /// block ends, because disposing the writer flushes it.
    /// </summary>
    private static byte[] Skeleton(string name, Look look, int heroId, IReadOnlyDictionary<string, List<SkillEventSpec>> skillEvents)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("name", name);
            w.WriteString("atlas", Folder + name + HeroSkeletonLibrary.PartsSuffix);
            w.WriteStartArray("bones");
            // Offsets are relative to the parent, and a parent is listed before its children. The
            // head joint thus rests at 1.6 + 0 + 1.45 = 3.05 units above the feet, and the weapon
            // joint at 1.6 + 1.25 - 1.0 = 1.85.
            Bone(w, "root", null, 0f, 0f);
            Bone(w, "hip", "root", 0f, 1.6f);
            Bone(w, "torso", "hip", 0f, 0f);
            Bone(w, "head", "torso", 0f, 1.45f);
            Bone(w, "legBack", "hip", -0.22f, 0.05f);
            Bone(w, "legFront", "hip", 0.22f, 0.05f);
            Bone(w, "armBack", "torso", -0.3f, 1.25f);
            Bone(w, "armFront", "torso", 0.32f, 1.25f);
            // Hung on the front arm, so it follows each swing of that arm. Long weapons rest at
            // -20 degrees, the others at -70.
            Bone(w, "weapon", "armFront", 0f, -1.0f, look.Weapon is Weapon.Staff or Weapon.Spear or Weapon.Glaive ? -20f : -70f);
            w.WriteEndArray();

            // Back limbs first, the weapon arm last.
            string[] order = ["legBack", "armBack", "legFront", "torso", "head", "weapon", "armFront"];
            w.WriteStartArray("slots");
            foreach (var slot in order)
            {
                w.WriteStartObject();
                w.WriteString("name", slot);
                w.WriteString("bone", slot);
                w.WriteString("attachment", slot);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteStartArray("attachments");
            // Shifts the picture against its joint: limbs hang below theirs with a negative y,
            // while torso, head and weapon rise above theirs.
            Attachment(w, "legBack", 0f, -0.8f);
            Attachment(w, "legFront", 0f, -0.8f);
            Attachment(w, "armBack", 0f, -0.5f);
            Attachment(w, "armFront", 0f, -0.5f);
            Attachment(w, "torso", 0f, 0.72f);
            Attachment(w, "head", 0.04f, 0.55f);
            Attachment(w, "weapon", 0f, 0.95f);
            w.WriteEndArray();

            w.WriteStartArray("clips");
            WriteClips(w, heroId, skillEvents);
            w.WriteEndArray();
            w.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// Writes the clips in a fixed order. In the key lists the first number is the time in the
    /// clip; a rotate key then has one angle and a translate key x and y.
    /// </summary>
    private static void WriteClips(Utf8JsonWriter w, int heroId, IReadOnlyDictionary<string, List<SkillEventSpec>> skillEvents)
    {
        // The last key repeats the first in each timeline, so the clip can loop without a jump.
        Clip(w, "stand", 1f, [], [
            ("torso", "rotate", [[0f, 0f], [0.5f, 2f], [1f, 0f]]),
            ("hip", "translate", [[0f, 0f, 0f], [0.5f, 0f, -0.05f], [1f, 0f, 0f]]),
            ("armFront", "rotate", [[0f, 8f], [0.5f, 14f], [1f, 8f]]),
            ("armBack", "rotate", [[0f, -6f], [0.5f, -10f], [1f, -6f]]),
        ]);
        Run(w, "run", 0.5f, 28f, -8f);
        // The same movement as the run, but with a shorter cycle, a wider swing and twice the
        // forward lean.
        Run(w, "charge", 0.4f, 38f, -16f);
        foreach (var prefix in AttackPrefixes)
        {
            // The prefix alone decides which arm movement Attack uses.
            var ranged = prefix.StartsWith("yuan", StringComparison.Ordinal);
            foreach (var suffix in AttackSuffixes)
            {
                Attack(w, prefix + suffix, ranged, suffix);
            }
        }

        // Five skills a hero, numbered 0 to 4. For hero 12 and index 3 the events are looked up
        // under "123", "123_pre" and "123__end", and the clips are named "skill3", "skill3_pre"
        // and "skill3__end". Note the single and the double underscore.
        for (var i = 0; i <= 4; i++)
        {
            var index = i.ToString(CultureInfo.InvariantCulture);
            var skill = ((heroId * 10) + i).ToString(CultureInfo.InvariantCulture);
            // Both arms go up while the body rises half a unit, hold from 0.35 to 0.7, and the
            // body is down again at 0.85.
            Clip(w, "skill" + index, 1f, Events(skillEvents, skill), [
                ("armFront", "rotate", [[0f, 0f], [0.35f, 175f], [0.7f, 175f], [0.85f, 40f], [1f, 0f]]),
                ("armBack", "rotate", [[0f, 0f], [0.35f, -150f], [0.7f, -150f], [1f, 0f]]),
                ("root", "translate", [[0f, 0f, 0f], [0.35f, 0f, 0.5f], [0.7f, 0f, 0.5f], [0.85f, 0f, 0f], [1f, 0f, 0f]]),
            ]);

            // The charged slash: a crouching charge, then the recovery after the cut.
            Clip(w, "skill" + index + "_pre", 0.8f, Events(skillEvents, skill + "_pre"), [
                ("armFront", "rotate", [[0f, 0f], [0.4f, 200f], [0.8f, 210f]]),
                ("hip", "translate", [[0f, 0f, 0f], [0.4f, 0f, -0.3f], [0.8f, 0f, -0.35f]]),
                ("torso", "rotate", [[0f, 0f], [0.8f, 18f]]),
            ]);
            // Starts in the pose after the cut, with the arm at 40 degrees and the hip 0.4
            // forward, and not where the charge ended at 210, so the cut itself is a jump between
            // the two clips.
            Clip(w, "skill" + index + "__end", 0.5f, Events(skillEvents, skill + "__end"), [
                ("armFront", "rotate", [[0f, 40f], [0.5f, 0f]]),
                ("hip", "translate", [[0f, 0.4f, -0.1f], [0.5f, 0f, 0f]]),
                ("torso", "rotate", [[0f, -14f], [0.5f, 0f]]),
            ]);
        }

        // The key times are fractions of the shared length, so they follow a change of it. The
        // body falls past the ground to 95 degrees and settles back at 90.
        Clip(w, "dead", UnitClipLibrary.DeadLength, [], [
            ("root", "rotate", [[0f, 0f], [UnitClipLibrary.DeadLength * 0.7f, 95f], [UnitClipLibrary.DeadLength, 90f]]),
            ("armFront", "rotate", [[0f, 0f], [UnitClipLibrary.DeadLength, 120f]]),
            ("head", "rotate", [[0f, 0f], [UnitClipLibrary.DeadLength, -20f]]),
        ]);
        // A short hop in the first half with the arms kept up; start and end poses match, so it
        // can repeat.
        Clip(w, "win", 0.8f, [], [
            ("armFront", "rotate", [[0f, 160f], [0.4f, 175f], [0.8f, 160f]]),
            ("armBack", "rotate", [[0f, -30f], [0.4f, -45f], [0.8f, -30f]]),
            ("root", "translate", [[0f, 0f, 0f], [0.2f, 0f, 0.3f], [0.4f, 0f, 0f], [0.8f, 0f, 0f]]),
        ]);

        // The story's face clip: the head nods, played on its own track over a body clip.
        Clip(w, "talk", 0.6f, [], [
            ("head", "rotate", [[0f, 0f], [0.15f, -8f], [0.3f, 4f], [0.45f, -6f], [0.6f, 0f]]),
        ]);
    }

    /// <summary>
    /// Copies the events for one key in their given order. A key without an entry gives an empty
    /// list, so a skill with no events still gets its clip.
    /// </summary>
    private static (float, string)[] Events(IReadOnlyDictionary<string, List<SkillEventSpec>> skillEvents, string key)
    {
        if (!skillEvents.TryGetValue(key, out var list))
        {
            return [];
        }

        var events = new (float, string)[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            events[i] = (list[i].Time, list[i].Text);
        }

        return events;
    }

    /// <summary>
    /// Builds one running cycle. The legs swing in opposite phase and the back arm moves with the
    /// front leg. The hip rises twice, once a step: for a length of 0.5 at 0.125 and 0.375. The
    /// front arm swings half as far around 40 degrees, so a swing of 28 moves it between 26 and 54.
    /// First and last keys match for looping.
    /// </summary>
    private static void Run(Utf8JsonWriter w, string name, float length, float swing, float lean)
    {
        float q = length / 4f, h = length / 2f;
        Clip(w, name, length, [], [
            ("legFront", "rotate", [[0f, swing], [h, -swing], [length, swing]]),
            ("legBack", "rotate", [[0f, -swing], [h, swing], [length, -swing]]),
            ("armBack", "rotate", [[0f, swing], [h, -swing], [length, swing]]),
            ("armFront", "rotate", [[0f, 40f - (swing * 0.5f)], [h, 40f + (swing * 0.5f)], [length, 40f - (swing * 0.5f)]]),
            ("torso", "rotate", [[0f, lean], [length, lean]]),
            ("hip", "translate", [[0f, 0f, 0f], [q, 0f, 0.12f], [h, 0f, 0f], [h + q, 0f, 0.12f], [length, 0f, 0f]]),
        ]);
    }

    // Wind up, strike at the clip player's strike time (the event the driver turns into the hit), recover.
    private static void Attack(Utf8JsonWriter w, string name, bool ranged, string variant)
    {
        // Length and strike both come from the clip player's constants plus a small margin, so a
        // change there moves the poses and the event together.
        var length = UnitClipLibrary.AttackLength + 0.1f;
        var strike = UnitClipLibrary.StrikeTime + 0.05f;
        (float Raise, float Hit) arm = ranged ? (120f, 90f) : variant switch { "attack1" => (100f, 70f), "attack2" => (200f, 40f), _ => (160f, 50f) };
        // The one event sits at the same time as the arm's hit key below, which keeps the damage
        // and the visible blow together.
        var events = new (float, string)[] { (strike, UnitClipLibrary.HeroStrikeCommand(name, variant)) };
        // The arm is fully raised at 70 percent of the strike time, hits, and drops to 60 percent
        // of the hit angle at 80 percent of the clip. The plain melee attack goes 10, 160, 50, 30,
        // 10. The strike has to come before that 80 percent mark for the keys to stay in time
        // order.
        Clip(w, name, length, events, [
            ("armFront", "rotate", [[0f, 10f], [strike * 0.7f, arm.Raise], [strike, arm.Hit], [length * 0.8f, arm.Hit * 0.6f], [length, 10f]]),
            ("torso", "rotate", [[0f, 0f], [strike * 0.7f, 8f], [strike, -14f], [length, 0f]]),
            ("hip", "translate", [[0f, 0f, 0f], [strike, variant == "attack1" ? 0.35f : 0.15f, -0.08f], [length, 0f, 0f]]),
            ("legFront", "rotate", [[0f, 0f], [strike, 22f], [length, 0f]]),
            ("legBack", "rotate", [[0f, 0f], [strike, -18f], [length, 0f]]),
        ]);
    }

    /// <summary>
    /// Writes one clip: name, duration, timelines grouped by bone, then events. Callers may name a
    /// bone more than once, as long as the kinds differ, because the kind becomes a property name
    /// inside the bone's object.
    /// </summary>
    private static void Clip(Utf8JsonWriter w, string name, float duration, (float Time, string Text)[] events, (string Bone, string Kind, float[][] Keys)[] timelines)
    {
        w.WriteStartObject();
        w.WriteString("name", name);
        w.WriteNumber("duration", duration);
        // Ordinal sorting puts the bones in the same order however the caller lists them; the
        // timelines of one bone keep the order given.
        var bones = new SortedDictionary<string, List<(string Kind, float[][] Keys)>>(StringComparer.Ordinal);
        foreach (var (bone, kind, keys) in timelines)
        {
            if (!bones.TryGetValue(bone, out var list))
            {
                bones[bone] = list = [];
            }

            list.Add((kind, keys));
        }

        w.WriteStartArray("bones");
        foreach (var (bone, list) in bones)
        {
            w.WriteStartObject();
            w.WriteString("bone", bone);
            foreach (var (kind, keys) in list)
            {
                w.WriteStartArray(kind);
                foreach (var key in keys)
                {
                    w.WriteStartArray();
                    foreach (var v in key)
                    {
                        // Four decimals drop the float noise of computed times and angles, so a
                        // product such as 0.35000002 is written as 0.35.
                        w.WriteNumberValue(MathF.Round(v, 4));
                    }

                    w.WriteEndArray();
                }

                w.WriteEndArray();
            }

            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteStartArray("events");
        foreach (var (time, text) in events)
        {
            // An event is an array of three: the time, then the same text in both the second and
            // the third place.
            w.WriteStartArray();
            w.WriteNumberValue(MathF.Round(time, 4));
            w.WriteStringValue(text);
            w.WriteStringValue(text);
            w.WriteEndArray();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Only a bone without a parent omits that property; the rotation is written even when it is 0.
    /// </summary>
    private static void Bone(Utf8JsonWriter w, string name, string? parent, float x, float y, float rotation = 0f)
    {
        w.WriteStartObject();
        w.WriteString("name", name);
        if (parent is not null)
        {
            w.WriteString("parent", parent);
        }

        w.WriteNumber("x", x);
        w.WriteNumber("y", y);
        w.WriteNumber("rotation", rotation);
        w.WriteEndObject();
    }

    /// <summary>
    /// One name fills slot, attachment and sprite, so it has to match a cell written by DrawParts.
    /// </summary>
    private static void Attachment(Utf8JsonWriter w, string slot, float x, float y)
    {
        w.WriteStartObject();
        w.WriteString("slot", slot);
        w.WriteString("name", slot);
        w.WriteString("sprite", slot);
        w.WriteNumber("x", x);
        w.WriteNumber("y", y);
        w.WriteEndObject();
    }

    /// <summary>
    /// The colours stay as hex text and are parsed when a part is drawn, so a malformed one fails
    /// there and not when the table is set up.
    /// </summary>
    private sealed record Look(string Armour, string Trim, string Skin, string Hair, Headgear Headgear, Weapon Weapon);
}
