/*
 * Builds a small side-view fighter out of simple vector parts, from a look (colours, gear, build)
 * and a pose (angles and offsets). Check validates the gear names, and Draw then sets up nested
 * canvas frames: figure, hip, shoulder, hand, weapon. Each helper draws in the frame it is given
 * and restores what it changes, so a joint's angle carries everything beyond it along. Parts are
 * painted through one Ink per figure, which holds the shared paints and adds shading and outline.
 * Call order is paint order, so moving a call changes what covers what.
 */
using SkiaSharp;

namespace ContentBuilder;

/// <summary>
/// Draws an outlined, shaded figure in a pose. The canvas is set to figure units first: feet at the origin, y up,
/// one unit the figure's height, facing +x; parts are drawn back to front (cape, back arm, legs, body, head, front
/// arm with the weapon).
/// </summary>
internal static class FigurePainter
{
    /// <summary>
    /// Lengths are shares of the figure's height. The hip sits at 0.36 + 0.02 = 0.38, the head's
    /// centre 0.42 above it and its crown another 0.14 up, about 0.94 in all.
    /// </summary>
    private const float LegLength = 0.36f;
    private const float ArmLength = 0.24f;
    private const float HeadRadius = 0.14f;

    private static readonly SKColor Outline = new(0x1E, 0x18, 0x12);
    private static readonly SKColor Skin = new(0xF0, 0xC8, 0xA0);
    private static readonly SKColor Wood = new(0x8A, 0x5A, 0x2B);
    /// <summary>
    /// These names must agree with the Weapon switch, where "crossbow" is the default case, and the
    /// helmets below with the tests in Head.
    /// </summary>
    private static readonly string[] Weapons = ["sword", "spear", "hammer", "bow", "crossbow", "staff"];
    private static readonly string[] Helmets = ["cap", "crest", "horned", "hood"];

    /// <summary>Fails with the name when a look asks for a weapon or helmet this painter does not draw.</summary>
    public static void Check(FigureLook look, string what)
    {
        // Run this before Draw, which does not repeat it: there a weapon without a case is drawn
        // as a crossbow, and an unmatched helmet leaves the head bare.
        ArgumentNullException.ThrowIfNull(look);
        if (!Weapons.Contains(look.Weapon, StringComparer.Ordinal))
        {
            throw new ContentException($"{what}: unknown weapon \"{look.Weapon}\"");
        }

        if (!Helmets.Contains(look.Helmet, StringComparer.Ordinal))
        {
            throw new ContentException($"{what}: unknown helmet \"{look.Helmet}\"");
        }
    }

    /// <summary>Draws the figure with its feet at (<paramref name="footX"/>, <paramref name="footY"/>) canvas pixels, <paramref name="height"/> pixels tall.</summary>
    public static void Draw(SKCanvas canvas, FigureLook look, FigurePose pose, float footX, float footY, float height)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(look);
        canvas.Save();
        canvas.Translate(footX, footY);
        // The negative y scale turns y upwards. It also makes positive angles turn
        // counterclockwise on the picture, so a positive limb angle swings a hanging arm or leg
        // forward.
        canvas.Scale(height, -height);
        // Dividing by the height keeps the outline 1.1 pixels wide at any figure size. The height
        // must therefore be above zero.
        using var ink = new Ink(1.1f / height);
        if (pose.Glow > 0f)
        {
            // Drawn before the fall is applied, so the light stays upright while the figure tips
            // over.
            Glow(canvas, look.Trim, pose.Glow);
        }

        // A fall turns the figure back about the heel and slides it forward, so it lies across its feet.
        var fallen = Math.Clamp(pose.Fall / 90f, 0f, 1f);
        // The share is capped at a 90 degree fall, while the rotation below uses the raw angle. A
        // fall of 45 gives 0.5 and a slide of (0.21, 0.03).
        canvas.Translate(0.42f * fallen, 0.06f * fallen);
        canvas.RotateDegrees(pose.Fall);
        // Both legs and the upper body hang from this point, so a bob lifts the whole figure,
        // boots included.
        var hip = new SKPoint(0f, LegLength + 0.02f + pose.Bob);
        var legWidth = 0.13f * look.Build;

        // The upper body's frame: origin at the hip, tilted forward by the lean, which the legs do
        // not share. It is opened twice because the legs have to be painted between the back arm
        // and the torso.
        canvas.Save();
        canvas.Translate(hip.X, hip.Y);
        canvas.RotateDegrees(-pose.Lean);
        if (look.Cape is { } cape)
        {
            Cape(canvas, ink, cape, pose);
        }

        Arm(canvas, ink, look, pose.BackArm, pose.Weapon, front: false, pose.Draw);
        canvas.Restore();

        // The far leg goes first and a quarter darker, so the two legs read apart where they
        // cross.
        Leg(canvas, ink, look, hip, pose.BackLeg, legWidth, Dark(look.Cloth, 0.25f));
        Leg(canvas, ink, look, hip, pose.FrontLeg, legWidth, look.Cloth);

        canvas.Save();
        canvas.Translate(hip.X, hip.Y);
        canvas.RotateDegrees(-pose.Lean);
        Body(canvas, ink, look);
        Head(canvas, ink, look);
        Arm(canvas, ink, look, pose.FrontArm, pose.Weapon, front: true, pose.Draw);
        canvas.Restore();
        // Closes the save made at the top of Draw and hands the canvas back in pixel units.
        canvas.Restore();
    }

    private static void Glow(SKCanvas canvas, SKColor colour, float strength)
    {
        using var paint = new SKPaint { IsAntialias = true };
        // The strength scales an alpha of 200, so 0.5 gives 100. The product has to fit a byte,
        // which limits the strength to 1.275.
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(0f, 0.5f), 0.55f, [colour.WithAlpha((byte)(200 * strength)), colour.WithAlpha(0)], SKShaderTileMode.Clamp);
        canvas.DrawCircle(0f, 0.5f, 0.55f, paint);
    }

    private static void Cape(SKCanvas canvas, Ink ink, SKColor colour, FigurePose pose)
    {
        // The hem trails further back the more the figure leans: 0.05 when upright or leaning
        // back, rising to 0.17 at 20 degrees and no further.
        var flutter = 0.05f + (Math.Clamp(pose.Lean, 0f, 20f) * 0.006f);
        using var path = new SKPathBuilder();
        path.MoveTo(-0.04f, 0.26f);
        path.LineTo(-0.18f - flutter, -0.14f);
        path.LineTo(-0.02f - (flutter * 0.5f), -0.18f);
        path.LineTo(0.08f, 0.26f);
        path.Close();
        ink.Part(canvas, path, colour, -0.2f, 0.1f);
    }

    private static void Leg(SKCanvas canvas, Ink ink, FigureLook look, SKPoint hip, float angle, float width, SKColor colour)
    {
        canvas.Save();
        canvas.Translate(hip.X, hip.Y);
        canvas.RotateDegrees(angle);
        // The capsule reaches from 0.31 below the hip to 0.02 above it; the overlap hides the
        // joint under the torso.
        using (var leg = Capsule(0f, -LegLength + 0.05f, width, LegLength - 0.03f))
        {
            ink.Part(canvas, leg, colour, -width / 2f, width / 2f);
        }

        // The boot points forward, whatever the leg's swing.
        canvas.Translate(0f, -LegLength + 0.045f);
        // Undoes the swing at the ankle, so the boot follows the foot's position but not its
        // angle. Its sole lies 0.36 below the hip on a straight leg, which is 0.02 above the feet
        // line.
        canvas.RotateDegrees(-angle);
        using var boot = new SKPathBuilder();
        boot.AddRoundRect(new SKRect(-0.05f, -0.045f, 0.09f, 0.03f), 0.03f, 0.03f);
        ink.Part(canvas, boot, Dark(look.Metal, 0.55f), -0.05f, 0.09f);
        canvas.Restore();
    }

    private static void Body(SKCanvas canvas, Ink ink, FigureLook look)
    {
        // Half the torso's width, 0.16 at a build of 1. The plate and belt are derived from it, so
        // they widen with the body.
        var half = 0.16f * look.Build;
        using (var torso = new SKPathBuilder())
        {
            torso.AddRoundRect(new SKRect(-half, -0.05f, half, 0.29f), 0.08f, 0.08f);
            ink.Part(canvas, torso, look.Cloth, -half, half);
        }

        // Breastplate and belt.
        using (var plate = new SKPathBuilder())
        {
            plate.AddRoundRect(new SKRect(-half * 0.2f, 0.12f, half * 0.85f, 0.25f), 0.04f, 0.04f);
            // The shading starts left of the plate's own edge, so the metal never shows its
            // lightest tone and sits into the torso's light.
            ink.Part(canvas, plate, look.Metal, -half * 0.55f, half * 0.8f);
        }

        using var belt = new SKPaint { IsAntialias = true, Color = look.Trim };
        // Painted flat, without Ink, and 0.01 short at both sides so that the torso's outline
        // stays visible.
        canvas.DrawRect(new SKRect(-half + 0.01f, 0.02f, half - 0.01f, 0.06f), belt);
    }

    private static void Head(SKCanvas canvas, Ink ink, FigureLook look)
    {
        canvas.Save();
        canvas.Translate(0.02f, 0.28f + HeadRadius);
        var r = HeadRadius;
        // The hood is a circle 1.2 times the face's radius and has to come before the face, which
        // then leaves it as a rim.
        if (look.Helmet == "hood")
        {
            using var hood = new SKPathBuilder();
            hood.AddCircle(-0.01f, 0.005f, r * 1.2f);
            ink.Part(canvas, hood, Dark(look.Cloth, 0.2f), -r, r);
        }

        using (var face = new SKPathBuilder())
        {
            face.AddCircle(0f, 0f, r);
            ink.Part(canvas, face, Skin, -r, r);
        }

        using var eye = new SKPaint { IsAntialias = true, Color = Outline };
        // Off centre towards +x, the way the figure faces.
        canvas.DrawCircle(r * 0.5f, r * 0.05f, r * 0.16f, eye);
        switch (look.Helmet)
        {
            case "cap":
            case "crest":
            case "horned":
                using (var dome = new SKPathBuilder())
                {
                    // With y pointing up, 0 to 180 degrees is the upper half. The lines after it
                    // add a brim that reaches 1.25 radii in front but stops at the dome's 1.08
                    // behind.
                    dome.AddArc(new SKRect(-r * 1.08f, -r * 1.08f, r * 1.08f, r * 1.08f), 0f, 180f);
                    dome.LineTo(-r * 1.08f, r * 0.1f);
                    dome.LineTo(r * 1.25f, r * 0.1f);
                    dome.Close();
                    ink.Part(canvas, dome, look.Metal, -r, r);
                }

                // Crest and horns go on top of the dome, so their roots cover its edge.
                if (look.Helmet == "crest")
                {
                    using var crest = new SKPathBuilder();
                    crest.MoveTo(-r * 0.1f, r * 1.0f);
                    crest.QuadTo(-r * 0.6f, r * 2.0f, -r * 1.6f, r * 1.1f);
                    crest.QuadTo(-r * 0.8f, r * 1.2f, -r * 0.5f, r * 0.7f);
                    crest.Close();
                    ink.Part(canvas, crest, look.Trim, -r, r);
                }
                else if (look.Helmet == "horned")
                {
                    // The sign mirrors each x coordinate, so one outline gives both horns.
                    foreach (var side in new[] { -1f, 1f })
                    {
                        using var horn = new SKPathBuilder();
                        horn.MoveTo(side * r * 0.6f, r * 0.7f);
                        horn.QuadTo(side * r * 1.5f, r * 1.0f, side * r * 1.3f, r * 1.9f);
                        horn.LineTo(side * r * 0.9f, r * 0.95f);
                        horn.Close();
                        ink.Part(canvas, horn, new SKColor(0xEE, 0xE6, 0xD0), -r, r);
                    }
                }

                break;
            // A hood needs nothing more here, as it was painted behind the face.
            default:
                break;
        }

        canvas.Restore();
    }

    private static void Arm(SKCanvas canvas, Ink ink, FigureLook look, float angle, float weapon, bool front, float draw)
    {
        canvas.Save();
        // Shoulders sit 0.24 above the hip, the front one slightly ahead of the back one, so both
        // arms show when they hang alike.
        canvas.Translate(front ? 0.03f : -0.03f, 0.24f);
        canvas.RotateDegrees(angle);
        var width = 0.1f;
        using (var arm = Capsule(0f, -ArmLength, width, ArmLength + 0.02f))
        {
            ink.Part(canvas, arm, front ? look.Cloth : Dark(look.Cloth, 0.25f), -width / 2f, width / 2f);
        }

        // Moves the origin to the hand, where the hand, weapon and shield are all drawn.
        canvas.Translate(0f, -ArmLength);
        using (var hand = new SKPathBuilder())
        {
            hand.AddCircle(0f, 0f, 0.05f);
            ink.Part(canvas, hand, Skin, -0.05f, 0.05f);
        }

        // Added on top of the arm's angle: an arm at 30 with a weapon at 20 holds it at 50 degrees
        // to the body.
        canvas.RotateDegrees(weapon);
        if (front)
        {
            Weapon(canvas, ink, look, draw);
        }
        else if (look.Weapon == "sword")
        {
            // The off hand carries something only beside a sword; the other weapons leave it
            // empty.
            using var shield = new SKPathBuilder();
            shield.AddCircle(0f, 0f, 0.12f);
            ink.Part(canvas, shield, look.Trim, -0.12f, 0.12f);
            using var boss = new SKPathBuilder();
            boss.AddCircle(0f, 0f, 0.04f);
            ink.Part(canvas, boss, look.Metal, -0.04f, 0.04f);
        }

        canvas.Restore();
    }

    // In the weapon's frame: the hand at the origin, the axis along -y, forward along the arm at -x.
    private static void Weapon(SKCanvas canvas, Ink ink, FigureLook look, float draw)
    {
        switch (look.Weapon)
        {
            case "sword":
                Shaft(canvas, ink, Wood, 0.04f, 0.03f, -0.02f);
                Blade(canvas, ink, look.Metal, -0.02f, -0.36f, 0.055f);
                // The guard is drawn last because it covers the seam where blade and grip meet.
                Bar(canvas, ink, look.Trim, -0.025f, 0.08f);
                break;
            case "spear":
                Shaft(canvas, ink, Wood, 0.26f, 0.025f, -0.5f);
                using (var tip = new SKPathBuilder())
                {
                    // The tip's base at -0.48 overlaps the shaft's end at -0.5, so no gap shows.
                    // The hammer's head and the staff's orb overlap their shafts the same way.
                    tip.MoveTo(-0.04f, -0.48f);
                    tip.LineTo(0f, -0.62f);
                    tip.LineTo(0.04f, -0.48f);
                    tip.Close();
                    ink.Part(canvas, tip, look.Metal, -0.04f, 0.04f);
                }

                break;
            case "hammer":
                Shaft(canvas, ink, Wood, 0.06f, 0.03f, -0.32f);
                using (var head = new SKPathBuilder())
                {
                    head.AddRoundRect(new SKRect(-0.09f, -0.4f, 0.09f, -0.28f), 0.02f, 0.02f);
                    ink.Part(canvas, head, look.Metal, -0.09f, 0.09f);
                }

                break;
            case "staff":
                Shaft(canvas, ink, Wood, 0.22f, 0.028f, -0.34f);
                using (var orb = new SKPathBuilder())
                {
                    orb.AddCircle(0f, -0.38f, 0.06f);
                    ink.Part(canvas, orb, look.Trim, -0.06f, 0.06f);
                }

                break;
            case "bow":
                Bow(canvas, ink, look, draw);
                break;
            default:
                Crossbow(canvas, ink, look, draw);
                break;
        }
    }

    private static void Bow(SKCanvas canvas, Ink ink, FigureLook look, float draw)
    {
        using var limb = new SKPathBuilder();
        limb.MoveTo(0.02f, 0.2f);
        limb.QuadTo(-0.14f, 0f, 0.02f, -0.2f);
        ink.Stroke(canvas, limb, Wood, 0.035f);
        // How far the string's middle is pulled back: 0.03 at rest and 0.16 at a full draw of 1.
        var pull = 0.03f + (0.13f * draw);
        using var stringPath = new SKPathBuilder();
        stringPath.MoveTo(0.02f, 0.2f);
        stringPath.LineTo(pull, 0f);
        stringPath.LineTo(0.02f, -0.2f);
        ink.Line(canvas, stringPath, new SKColor(0xF0, 0xF0, 0xE8), 0.012f);
        // The arrow appears only while the string is drawn. Its point stays at -0.2 and its tail
        // follows the string, so a full draw shows 0.36 of it.
        if (draw > 0f)
        {
            using var arrow = new SKPathBuilder();
            arrow.MoveTo(pull, 0f);
            arrow.LineTo(-0.2f, 0f);
            ink.Line(canvas, arrow, look.Metal, 0.018f);
        }
    }

    private static void Crossbow(SKCanvas canvas, Ink ink, FigureLook look, float draw)
    {
        using (var stock = new SKPathBuilder())
        {
            stock.AddRoundRect(new SKRect(-0.26f, -0.03f, 0.1f, 0.03f), 0.015f, 0.015f);
            ink.Part(canvas, stock, Wood, -0.26f, 0.1f);
        }

        using var prongs = new SKPathBuilder();
        prongs.MoveTo(-0.18f, 0.13f);
        prongs.QuadTo(-0.28f, 0f, -0.18f, -0.13f);
        ink.Stroke(canvas, prongs, look.Metal, 0.03f);
        // The opposite sense to the bow: the bolt lies loaded at a draw of 0 and disappears once
        // the draw reaches 1.
        if (draw < 1f)
        {
            using var bolt = new SKPathBuilder();
            bolt.MoveTo(-0.05f, 0f);
            bolt.LineTo(-0.3f, 0f);
            ink.Line(canvas, bolt, look.Trim, 0.02f);
        }
    }

    private static void Shaft(SKCanvas canvas, Ink ink, SKColor colour, float from, float width, float to)
    {
        using var shaft = new SKPathBuilder();
        // The weapon axis runs towards -y, so from is the larger value and to the smaller;
        // swapped, the rectangle would be inverted.
        shaft.AddRoundRect(new SKRect(-width / 2f, to, width / 2f, from), width / 2f, width / 2f);
        ink.Part(canvas, shaft, colour, -width / 2f, width / 2f);
    }

    private static void Blade(SKCanvas canvas, Ink ink, SKColor colour, float from, float to, float width)
    {
        using var blade = new SKPathBuilder();
        blade.MoveTo(-width / 2f, from);
        // The sides stop one blade width before the end and taper from there: the sword's run to
        // -0.305 and its point is at -0.36.
        blade.LineTo(-width / 2f, to + width);
        blade.LineTo(0f, to);
        blade.LineTo(width / 2f, to + width);
        blade.LineTo(width / 2f, from);
        blade.Close();
        ink.Part(canvas, blade, Light(colour, 0.3f), -width / 2f, width / 2f);
    }

    private static void Bar(SKCanvas canvas, Ink ink, SKColor colour, float at, float half)
    {
        using var bar = new SKPathBuilder();
        bar.AddRect(new SKRect(-half, at - 0.015f, half, at + 0.015f));
        ink.Part(canvas, bar, colour, -half, half);
    }

    private static SKPathBuilder Capsule(float x, float bottom, float width, float length)
    {
        // The caller owns the returned builder and must dispose it. The length includes both round
        // ends.
        var path = new SKPathBuilder();
        path.AddRoundRect(new SKRect(x - (width / 2f), bottom, x + (width / 2f), bottom + length), width / 2f, width / 2f);
        return path;
    }

    /// <summary>A colour a share of the way to white.</summary>
    public static SKColor Light(SKColor c, float share) =>
        new((byte)(c.Red + ((255 - c.Red) * share)), (byte)(c.Green + ((255 - c.Green) * share)), (byte)(c.Blue + ((255 - c.Blue) * share)), c.Alpha);

    /// <summary>A colour a share of the way to black.</summary>
    public static SKColor Dark(SKColor c, float share) =>
        new((byte)(c.Red * (1f - share)), (byte)(c.Green * (1f - share)), (byte)(c.Blue * (1f - share)), c.Alpha);

    // The fill, its shade and the outline, reused for every part of one figure.
    private sealed class Ink : IDisposable
    {
        private readonly SKPaint fill = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
        /// <summary>
        /// Shared by outlines and coloured lines, so each method sets colour and width before it
        /// draws instead of relying on what was left.
        /// </summary>
        private readonly SKPaint stroke = new() { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = Outline, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };
        private readonly float outline;

        public Ink(float outline)
        {
            this.outline = outline;
            stroke.StrokeWidth = outline;
        }

        // Lit from the front-left: light at <lightX>, dark at <darkX> along the part's own x.
        public void Part(SKCanvas canvas, SKPathBuilder shape, SKColor colour, float lightX, float darkX)
        {
            using var path = shape.Snapshot();
            // The gradient lies in the part's own frame, so the light turns with a limb. Past
            // either end the outermost tone continues.
            using var shader = SKShader.CreateLinearGradient(new SKPoint(lightX, 0f), new SKPoint(darkX, 0f), [Light(colour, 0.3f), Dark(colour, 0.3f)], SKShaderTileMode.Clamp);
            fill.Shader = shader;
            canvas.DrawPath(path, fill);
            // Detached before the shader is disposed at the end of the method, since the fill
            // paint lives on for the next part.
            fill.Shader = null;
            stroke.StrokeWidth = outline;
            stroke.Color = Outline;
            // Goes over the fill, so the line's inner half covers the fill's edge.
            canvas.DrawPath(path, stroke);
        }

        // An outlined thick line (bow limbs, prongs).
        public void Stroke(SKCanvas canvas, SKPathBuilder shape, SKColor colour, float width)
        {
            using var path = shape.Snapshot();
            stroke.Color = Outline;
            // One outline width is added on each side; the coloured line drawn over it leaves just
            // that rim showing.
            stroke.StrokeWidth = width + (2f * outline);
            canvas.DrawPath(path, stroke);
            Line(canvas, shape, colour, width);
        }

        // A plain line without an outline (strings, arrows).
        public void Line(SKCanvas canvas, SKPathBuilder shape, SKColor colour, float width)
        {
            using var path = shape.Snapshot();
            stroke.Color = colour;
            stroke.StrokeWidth = width;
            canvas.DrawPath(path, stroke);
            // Puts the outline's colour and width back, so the paint is left as Part leaves it.
            stroke.Color = Outline;
            stroke.StrokeWidth = outline;
        }

        public void Dispose()
        {
            fill.Dispose();
            stroke.Dispose();
        }
    }
}
