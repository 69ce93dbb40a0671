/*
 * Renders two atlases from one field spec and passes each to the caller's add callback through its
 * sheet. Add checks the pixel size, has DrawField paint the background, writes that sheet, then
 * places and draws the left and right ships on a second one. DrawField works in layers, each
 * covering the last: grass, random patches, the lane's shadow, the lane, its middle strip and its
 * edge. One paint serves all the layers, so its shader, mask filter, colour and style must be
 * reset between them.
 */
using System.Numerics;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using SkiaSharp;

namespace ContentBuilder;

/// <summary>
/// Draws the battlefield background (grass with the lane's slanted bed, from the same grid geometry the battle
/// uses) and both mother ships, at the battle camera's scale. The background's sheet puts its pivot on the world
/// origin, so placed at (0, 0) it lies under the grid exactly.
/// </summary>
internal static class FieldArt
{
    /// <summary>
    /// Both names come from the battle view's constants, so the atlases written here and those
    /// named there cannot drift apart.
    /// </summary>
    public const string Background = Client.Battle.Presentation.BattleFieldView.BackgroundAtlas;
    public const string Ships = Client.Battle.Presentation.BattleFieldView.ShipAtlas;

    public static void Add(FieldArtSpec spec, string source, Action<string, byte[]> add)
    {
        ArgumentNullException.ThrowIfNull(spec);
        ArgumentNullException.ThrowIfNull(add);
        var ppu = spec.ShownPixelsPerUnit;
        // Rounded up so a fractional size still covers the whole rectangle. The spec's defaults
        // give 100 x 6.4 = 640 by 60 x 6.4 = 384 pixels.
        var width = (int)MathF.Ceiling(spec.Width * ppu);
        var height = (int)MathF.Ceiling(spec.Height * ppu);
        // The scale is tested by itself because a negative scale times a negative size would still
        // give a plausible pixel count.
        if (ppu <= 0f || width is < 1 or > 4096 || height is < 1 or > 4096)
        {
            throw new ContentException($"{source}: the field of {spec.Width}x{spec.Height} at {ppu} pixels a unit is out of range");
        }

        using (var field = new AtlasSheet(Background, width, height, ppu))
        {
            // One cell covering the picture; the gap of the packer is not wanted here.
            DrawField(field.Canvas, spec, source, width, height);
            // The pivot is the world origin as a share of the rectangle: Left -50 with Width 100
            // gives 0.5, and Left 0 puts it on the left edge.
            field.WriteTo(add, [("field", new SKRectI(0, 0, width, height), -spec.Left / spec.Width, -spec.Bottom / spec.Height)]);
        }

        var shipWidth = (int)MathF.Ceiling(spec.Ships.Width * ppu);
        var shipHeight = (int)MathF.Ceiling(spec.Ships.Height * ppu);
        // At the default 20 by 30 units a ship takes 128 by 192 pixels, so the pair needs 256 by
        // 192 of this fixed sheet.
        using var ships = new AtlasSheet(Ships, 512, 256, ppu);
        foreach (var (side, ship) in new[] { ("L", spec.Ships.Left), ("R", spec.Ships.Right) })
        {
            // The cell has to be reserved first, since the painter's rectangle is built from the
            // position returned here.
            var at = ships.Add("ship_" + side, shipWidth, shipHeight, 0.5f, 0.5f);
            ShipPainter.Draw(ships.Canvas, ship, side == "R", new SKRect(at.X, at.Y, at.X + shipWidth, at.Y + shipHeight), source);
        }

        ships.WriteTo(add);
    }

    private static void DrawField(SKCanvas canvas, FieldArtSpec spec, string source, int width, int height)
    {
        var ppu = spec.ShownPixelsPerUnit;
        // World to picture pixels, with y flipped because canvas rows grow downwards. With Left
        // -50, Bottom -30, scale 6.4 and height 384, world (0, 0) lands on (320, 192).
        SKPoint Pixel(Vector2 world) => new((world.X - spec.Left) * ppu, height - ((world.Y - spec.Bottom) * ppu));

        using var paint = new SKPaint { IsAntialias = true };
        var grass = UnitArt.Colour(spec.Grass, source);
        var grassDark = UnitArt.Colour(spec.GrassDark, source);
        paint.Color = SKColors.White;
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height), [FigurePainter.Light(grass, 0.12f), grassDark], SKShaderTileMode.Clamp);
        canvas.DrawRect(0, 0, width, height, paint);
        paint.Shader = null;

        // Soft patches of darker and lighter grass, from the art source's seed (a fixed xorshift, so every machine
        // draws the same field).
        var state = (uint)spec.Seed | 1u;
        // Gives 0 up to but not including 1 from the state's upper 24 bits, which a float holds
        // exactly. The state must not be zero, or xorshift would stay at zero; setting the lowest
        // bit prevents that, and makes seeds 2 and 3 draw alike.
        float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) / (float)(1 << 24);
        }

        using (var soft = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6f))
        {
            paint.MaskFilter = soft;
            for (var i = 0; i < 160; i++)
            {
                // Each patch takes four numbers in this order: x, y, size, tone. Adding, dropping
                // or swapping a call changes every later patch for the same seed.
                var x = Next() * width;
                var y = Next() * height;
                var r = 6f + (Next() * 22f);
                var tone = Next() < 0.5f ? FigurePainter.Dark(grass, 0.2f) : FigurePainter.Light(grass, 0.15f);
                paint.Color = tone.WithAlpha(60);
                canvas.DrawOval(x, y, r * 2.2f, r, paint);
            }

            // Cleared while the filter is still alive, so the paint does not hold on to a disposed
            // one.
            paint.MaskFilter = null;
        }

        var rows = GlobalFightConfig.MapConfig.CELL_ROW_NUM;
        var cols = GlobalFightConfig.MapConfig.CELL_COLUMN_NUM;
        // The corners go round the outline so the polygon does not cross itself. Row and column
        // counts are one past the last cell, whose left-bottom point is the grid's outer corner.
        var corners = new[]
        {
            Pixel(mMapModel.GetGridCell_LeftBottom_Position(0, 0)),
            Pixel(mMapModel.GetGridCell_LeftBottom_Position(0, cols)),
            Pixel(mMapModel.GetGridCell_LeftBottom_Position(rows, cols)),
            Pixel(mMapModel.GetGridCell_LeftBottom_Position(rows, 0)),
        };
        using var bedShape = new SKPathBuilder();
        bedShape.AddPoly(corners, true);
        using var bed = bedShape.Snapshot();

        // A shadow, the packed earth of the lane with a darker middle, and its edge.
        canvas.Save();
        // Positive y is down the picture, so the shadow shows below the bed. The restore keeps the
        // lane itself unshifted.
        canvas.Translate(0f, 6f);
        paint.Color = new SKColor(0, 0, 0, 60);
        using (var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4f))
        {
            paint.MaskFilter = blur;
            canvas.DrawPath(bed, paint);
            paint.MaskFilter = null;
        }

        canvas.Restore();

        var lane = UnitArt.Colour(spec.Lane, source);
        var laneDark = UnitArt.Colour(spec.LaneDark, source);
        // Index 3 is the corner past the last row and index 0 the one at row 0, so reordering the
        // array would move this gradient.
        var top = corners[3].Y;
        var bottom = corners[0].Y;
        // The shadow left the paint at alpha 60, which would also thin out a shader, so it must be
        // opaque again here.
        paint.Color = SKColors.White;
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), [laneDark, lane, laneDark], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
        canvas.DrawPath(bed, paint);
        paint.Shader = null;

        // The neutral middle columns a shade lighter than the sides' ground.
        var side = GlobalFightConfig.MapConfig.SIDE_COLUMN_NUM;
        using (var middle = new SKPathBuilder())
        {
            middle.AddPoly(
                [
                    Pixel(mMapModel.GetGridCell_LeftBottom_Position(0, side)),
                    Pixel(mMapModel.GetGridCell_LeftBottom_Position(0, cols - side)),
                    Pixel(mMapModel.GetGridCell_LeftBottom_Position(rows, cols - side)),
                    Pixel(mMapModel.GetGridCell_LeftBottom_Position(rows, side)),
                ],
                true);
            using var middlePath = middle.Snapshot();
            paint.Color = FigurePainter.Light(lane, 0.25f).WithAlpha(90);
            canvas.DrawPath(middlePath, paint);
        }

        // Stroked last, so the 3 pixel edge covers the rims of both fills.
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 3f;
        paint.Color = UnitArt.Colour(spec.LaneEdge, source);
        canvas.DrawPath(bed, paint);
    }
}
