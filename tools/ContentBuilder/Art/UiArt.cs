/*
 * Draws the listed panels into one atlas, each as a vertical gradient with a gloss and an edge
 * line on top. Add validates an item, claims its cell and paints it with two paints reused for the
 * whole list. After the last panel it checks the rows left free, and then writes the atlas.
 */
using SkiaSharp;

namespace ContentBuilder;

/// <summary>Rounded, shaded panels and buttons of the screens in one atlas, with room left for effects still to come.</summary>
internal static class UiArt
{
    public static void Add(UiArtSpec spec, string source, Action<string, byte[]> add)
    {
        ArgumentNullException.ThrowIfNull(spec);
        ArgumentNullException.ThrowIfNull(add);
        using var atlas = new AtlasSheet(spec.Atlas, 1024, 1024, spec.PixelsPerUnit);
        using var fill = new SKPaint { IsAntialias = true };
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3f };
        foreach (var item in spec.Items)
        {
            if (item.Width is < 8 or > 1000 || item.Height is < 8 or > 1000 || string.IsNullOrEmpty(item.Name))
            {
                throw new ContentException($"{source}: panel \"{item.Name}\" needs a name and a size from 8 to 1000");
            }

            var at = atlas.Add(item.Name, item.Width, item.Height, 0.5f, 0.5f);
            // The inset of 2 leaves room for the 3-pixel edge line, which reaches 1.5 beyond the
            // box and so stays inside the cell.
            var box = new SKRect(at.X + 2f, at.Y + 2f, at.X + item.Width - 2f, at.Y + item.Height - 2f);
            var colour = UnitArt.Colour(item.Fill, source);
            // The gloss of the panel before leaves this paint at alpha 22, which would fade the
            // gradient too.
            fill.Color = SKColors.White;
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, box.Top), new SKPoint(0, box.Bottom), [FigurePainter.Light(colour, 0.15f), UnitArt.Colour(item.FillDark, source)], SKShaderTileMode.Clamp);
            atlas.Canvas.DrawRoundRect(box, item.Radius, item.Radius, fill);
            fill.Shader = null;

            // A faint gloss along the top and the edge line.
            fill.Color = new SKColor(255, 255, 255, 22);
            atlas.Canvas.DrawRoundRect(new SKRect(box.Left + 4f, box.Top + 3f, box.Right - 4f, box.Top + Math.Min(box.Height * 0.5f, 36f)), item.Radius * 0.8f, item.Radius * 0.8f, fill);
            edge.Color = UnitArt.Colour(item.Edge, source);
            atlas.Canvas.DrawRoundRect(box, item.Radius, item.Radius, edge);
        }

        // Tested after the last panel has claimed its cell and before WriteTo, so a sheet that is
        // too full stops the build with nothing passed to the callback.
        if (spec.Reserve.Height > atlas.FreeRows)
        {
            throw new ContentException($"{source}: the panels leave {atlas.FreeRows} rows of the atlas free, not the {spec.Reserve.Height} reserved");
        }

        atlas.WriteTo(add);
    }
}
