/*
 * Draws a side view of a ship into a given cell of a canvas. Draw maps the cell to a unit square,
 * flips it when the ship faces left, then layers shadow, mast, banner, deck house, windows, hull
 * and gun ports from back to front. The larger shapes go through Part, which shades and outlines
 * them; small details are filled flat with the same paint. Part therefore hands that paint back
 * without a shader.
 */
using SkiaSharp;

namespace ContentBuilder;

/// <summary>A mother ship seen from the side: a keeled hull with gun ports, a deck house, a mast and the side's flag; the right side's faces left.</summary>
internal static class ShipPainter
{
    private static readonly SKColor Outline = new(0x1E, 0x18, 0x12);

    public static void Draw(SKCanvas canvas, FieldArtSpec.ShipArt ship, bool facingLeft, SKRect cell, string source)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(ship);
        var hull = UnitArt.Colour(ship.Hull, source);
        var deck = UnitArt.Colour(ship.Deck, source);
        var flag = UnitArt.Colour(ship.Flag, source);
        canvas.Save();
        canvas.ClipRect(cell);

        // Unit square coordinates, y down, bow towards +x.
        canvas.Translate(cell.Left, cell.Top);
        canvas.Scale(cell.Width, cell.Height);
        // Together these turn x into 1 - x, so the bow at 0.96 lands at 0.04 and the same
        // coordinates serve both sides.
        if (facingLeft)
        {
            canvas.Translate(1f, 0f);
            canvas.Scale(-1f, 1f);
        }

        using var fill = new SKPaint { IsAntialias = true };
        // The width is divided by the cell's because the canvas scale multiplies it again, giving
        // 2.2 pixels across. In a cell that is not square it differs by direction: at 200x100 a
        // level edge is 1.1 thick.
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = Outline, StrokeWidth = 2.2f / cell.Width, StrokeJoin = SKStrokeJoin.Round };

        // Shadow on the ground.
        fill.Color = new SKColor(0, 0, 0, 70);
        canvas.DrawOval(0.5f, 0.93f, 0.42f, 0.04f, fill);

        using (var mast = new SKPathBuilder())
        {
            mast.AddRect(new SKRect(0.47f, 0.05f, 0.52f, 0.55f));
            Part(canvas, fill, line, mast, new SKColor(0x7A, 0x52, 0x2A), 0.47f, 0.52f);
        }

        using (var banner = new SKPathBuilder())
        {
            banner.MoveTo(0.52f, 0.07f);
            banner.QuadTo(0.68f, 0.1f, 0.82f, 0.08f);
            banner.LineTo(0.76f, 0.15f);
            banner.LineTo(0.82f, 0.22f);
            banner.QuadTo(0.68f, 0.24f, 0.52f, 0.21f);
            banner.Close();
            Part(canvas, fill, line, banner, flag, 0.52f, 0.82f);
        }

        using (var house = new SKPathBuilder())
        {
            house.AddRoundRect(new SKRect(0.22f, 0.42f, 0.62f, 0.6f), 0.03f, 0.03f);
            Part(canvas, fill, line, house, deck, 0.22f, 0.62f);
        }

        fill.Shader = null;
        fill.Color = new SKColor(0xFF, 0xE0, 0x90);
        for (var i = 0; i < 3; i++)
        {
            canvas.DrawRect(new SKRect(0.27f + (i * 0.11f), 0.47f, 0.33f + (i * 0.11f), 0.53f), fill);
        }

        // Drawn after the deck house so that it covers the house's lower edge: the house reaches
        // down to 0.6, while the hull's top lies between 0.56 and 0.58.
        using (var body = new SKPathBuilder())
        {
            body.MoveTo(0.04f, 0.58f);
            body.LineTo(0.96f, 0.56f);
            body.QuadTo(0.9f, 0.78f, 0.72f, 0.88f);
            body.LineTo(0.22f, 0.88f);
            body.QuadTo(0.08f, 0.78f, 0.04f, 0.58f);
            body.Close();
            Part(canvas, fill, line, body, hull, 0.1f, 0.9f);
        }

        // Trim along the deck and a row of gun ports.
        fill.Shader = null;
        fill.Color = FigurePainter.Light(deck, 0.3f);
        canvas.DrawRect(new SKRect(0.06f, 0.6f, 0.94f, 0.63f), fill);
        fill.Color = Outline;
        for (var i = 0; i < 5; i++)
        {
            canvas.DrawCircle(0.2f + (i * 0.14f), 0.7f, 0.022f, fill);
        }

        canvas.Restore();
    }

    /// <summary>
    /// Shades from lightX to darkX in unit coordinates, so a flipped ship has its shading mirrored
    /// too.
    /// </summary>
    private static void Part(SKCanvas canvas, SKPaint fill, SKPaint line, SKPathBuilder shape, SKColor colour, float lightX, float darkX)
    {
        using var path = shape.Snapshot();
        using var shader = SKShader.CreateLinearGradient(new SKPoint(lightX, 0f), new SKPoint(darkX, 0f), [FigurePainter.Light(colour, 0.25f), FigurePainter.Dark(colour, 0.3f)], SKShaderTileMode.Clamp);
        // Skia multiplies a shader by the paint's alpha. The ground shadow leaves that at 70, so
        // without an opaque colour here the mast would come out see-through.
        fill.Color = SKColors.White;
        fill.Shader = shader;
        canvas.DrawPath(path, fill);
        fill.Shader = null;
        canvas.DrawPath(path, line);
    }
}
