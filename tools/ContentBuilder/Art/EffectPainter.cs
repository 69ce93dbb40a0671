/*
 * Turns a shape name and a colour into drawing calls on the caller's canvas, one cell per call. A
 * single switch picks the drawing. Apart from beam and bar, which stretch to the cell's own sides,
 * shapes are laid out from the cell's centre and one radius, so they scale with the cell. Nothing
 * is kept between calls: the paint is made anew, and the aura, which changes the canvas transform,
 * puts it back. A name without a case ends in a ContentException.
 */
using SkiaSharp;

namespace ContentBuilder;

/// <summary>Draws one effect picture of a shape into its cell: soft, additive-looking light in the effect's colour.</summary>
internal static class EffectPainter
{
    public static void Draw(SKCanvas canvas, string shape, SKColor colour, SKRect cell, string source, string name)
    {
        using var paint = new SKPaint { IsAntialias = true };
        var cx = cell.MidX;
        var cy = cell.MidY;
        // Half the shorter side less one pixel, which keeps soft edges off the neighbouring cells:
        // a 64 by 64 cell gives a radius of 31.
        var r = Math.Min(cell.Width, cell.Height) * 0.5f - 1f;
        // Same red, green and blue at zero alpha, so a gradient fades out in its own hue instead
        // of darkening towards transparent black.
        var clear = colour.WithAlpha(0);
        switch (shape)
        {
            case "glow":
                paint.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, [colour, colour.WithAlpha(110), clear], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
                canvas.DrawCircle(cx, cy, r, paint);
                break;
            case "aura":
                paint.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, [colour.WithAlpha(40), colour.WithAlpha(170), clear], [0f, 0.7f, 1f], SKShaderTileMode.Clamp);
                // The vertical squash about the centre flattens circle and gradient together into
                // an ellipse lying on the ground: radius 31 becomes about 14 high. Without the
                // restore, later drawing on this canvas would be squashed too.
                canvas.Save();
                canvas.Scale(1f, 0.45f, cx, cy);
                canvas.DrawCircle(cx, cy, r, paint);
                canvas.Restore();
                break;
            case "ring":
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeWidth = r * 0.18f;
                paint.Color = colour;
                // A solid blur keeps the stroke itself opaque and adds the halo outside it. Stroke
                // and halo need room, hence the circle at 0.78 of the radius.
                paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Solid, r * 0.06f);
                canvas.DrawCircle(cx, cy, r * 0.78f, paint);
                break;
            case "burst":
                paint.Color = colour;
                using (var star = new SKPathBuilder())
                {
                    for (var i = 0; i < 16; i++)
                    {
                        var a = i * MathF.PI / 8f;
                        // Sixteen points 22.5 degrees apart alternate between the full radius and
                        // 0.38 of it, which makes eight spikes. With radius 31, point 0 lies 31
                        // pixels out and point 1 about 11.8.
                        var len = i % 2 == 0 ? r : r * 0.38f;
                        var p = new SKPoint(cx + MathF.Cos(a) * len, cy + MathF.Sin(a) * len);
                        if (i == 0)
                        {
                            star.MoveTo(p);
                        }
                        else
                        {
                            star.LineTo(p);
                        }
                    }

                    star.Close();
                    using var starPath = star.Snapshot();
                    canvas.DrawPath(starPath, paint);
                }

                paint.Color = SKColors.White.WithAlpha(200);
                canvas.DrawCircle(cx, cy, r * 0.22f, paint);
                break;
            case "slash":
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeCap = SKStrokeCap.Round;
                paint.StrokeWidth = r * 0.2f;
                paint.Color = colour;
                // Angles run clockwise from +x because y points down, so 200 to 320 degrees passes
                // over the top. The white core starts 10 degrees later and ends 10 earlier,
                // leaving coloured tips.
                canvas.DrawArc(new SKRect(cx - r * 0.85f, cy - r * 0.85f, cx + r * 0.85f, cy + r * 0.85f), 200f, 120f, false, paint);
                paint.StrokeWidth = r * 0.07f;
                paint.Color = SKColors.White.WithAlpha(220);
                canvas.DrawArc(new SKRect(cx - r * 0.85f, cy - r * 0.85f, cx + r * 0.85f, cy + r * 0.85f), 210f, 100f, false, paint);
                break;
            case "beam":
                // The gradient runs only from top to bottom, so the light fades at those edges but
                // keeps full strength at the left and right ends, and pieces can join lengthwise.
                paint.Shader = SKShader.CreateLinearGradient(new SKPoint(cx, cell.Top), new SKPoint(cx, cell.Bottom), [clear, colour, SKColors.White, colour, clear], [0f, 0.3f, 0.5f, 0.7f, 1f], SKShaderTileMode.Clamp);
                canvas.DrawRect(cell, paint);
                break;
            case "shield":
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeWidth = r * 0.12f;
                paint.Color = colour;
                using (var hex = new SKPathBuilder())
                {
                    for (var i = 0; i < 6; i++)
                    {
                        // The 30 degree offset puts corners at the very top and bottom and leaves
                        // the left and right sides upright.
                        var a = (i * MathF.PI / 3f) + (MathF.PI / 6f);
                        var p = new SKPoint(cx + MathF.Cos(a) * r * 0.85f, cy + MathF.Sin(a) * r * 0.85f);
                        if (i == 0)
                        {
                            hex.MoveTo(p);
                        }
                        else
                        {
                            hex.LineTo(p);
                        }
                    }

                    hex.Close();
                    using var hexPath = hex.Snapshot();
                    canvas.DrawPath(hexPath, paint);
                    // The same path is filled after its edge was stroked, so the faint fill also
                    // tints the inner half of the edge.
                    paint.Style = SKPaintStyle.Fill;
                    paint.Color = colour.WithAlpha(60);
                    canvas.DrawPath(hexPath, paint);
                }

                break;
            case "cross":
                paint.Color = colour;
                canvas.DrawRoundRect(new SKRect(cx - r * 0.22f, cy - r * 0.8f, cx + r * 0.22f, cy + r * 0.8f), r * 0.1f, r * 0.1f, paint);
                canvas.DrawRoundRect(new SKRect(cx - r * 0.8f, cy - r * 0.22f, cx + r * 0.8f, cy + r * 0.22f), r * 0.1f, r * 0.1f, paint);
                break;
            case "bolt":
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeWidth = r * 0.14f;
                paint.StrokeJoin = SKStrokeJoin.Miter;
                paint.Color = colour;
                using (var bolt = new SKPathBuilder())
                {
                    bolt.MoveTo(cx + r * 0.2f, cy - r);
                    bolt.LineTo(cx - r * 0.3f, cy);
                    bolt.LineTo(cx + r * 0.25f, cy + r * 0.05f);
                    bolt.LineTo(cx - r * 0.2f, cy + r);
                    using var boltPath = bolt.Snapshot();
                    canvas.DrawPath(boltPath, paint);
                }

                break;
            case "mark":
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeWidth = r * 0.1f;
                paint.Color = colour;
                canvas.DrawCircle(cx, cy, r * 0.6f, paint);
                // The four ticks run from the full radius to 0.3 of it, crossing the ring at 0.6
                // and leaving the centre open.
                canvas.DrawLine(cx - r, cy, cx - r * 0.3f, cy, paint);
                canvas.DrawLine(cx + r * 0.3f, cy, cx + r, cy, paint);
                canvas.DrawLine(cx, cy - r, cx, cy - r * 0.3f, paint);
                canvas.DrawLine(cx, cy + r * 0.3f, cx, cy + r, paint);
                break;
            case "bar":
                paint.Color = colour;
                // Sized from the cell, not the radius: full width less a pixel at each end, and 24
                // percent of the height, about 15 pixels of 64.
                canvas.DrawRoundRect(new SKRect(cell.Left + 1f, cy - (cell.Height * 0.12f), cell.Right - 1f, cy + (cell.Height * 0.12f)), 2f, 2f, paint);
                break;
            default:
                // Names match exactly, case included, so a new shape needs its own case above
                // before the art source can use it.
                throw new ContentException($"{source}: effect \"{name}\" has the unknown shape \"{shape}\"");
        }
    }
}
