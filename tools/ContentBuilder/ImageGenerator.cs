/*
 * Turns an image description into raw RGBA bytes and, as a separate step, such bytes into a PNG.
 * Render checks the size, allocates one buffer for the whole sheet and lets DrawShape fill it cell
 * by cell; the cells share that buffer and are kept apart by their left offset. EncodePng knows
 * nothing of cells, so for a sheet it needs the full width, spec.Width times the cell count. No
 * state is kept between calls.
 */
using StbImageWriteSharp;

namespace ContentBuilder;

/// <summary>Draws shapes and gradients into RGBA pixels (4×4 supersampled edges) and encodes them as PNG.</summary>
internal static class ImageGenerator
{
    private const int Samples = 4;

    /// <summary>Pixels of an image (row 0 at the top), a sheet being its cells side by side.</summary>
    public static byte[] Render(ImageSpec spec)
    {
        if (spec.Width is < 1 or > 4096 || spec.Height is < 1 or > 4096)
        {
            throw new ContentException($"image {spec.Path}: size {spec.Width}×{spec.Height} is out of range");
        }

        var cells = spec.Cells;
        // Without a cell list the spec itself is the single shape; an empty list gives a stride of
        // zero and an empty array.
        var count = cells?.Count ?? 1;
        var stride = spec.Width * count;
        var pixels = new byte[stride * spec.Height * 4];
        for (var i = 0; i < count; i++)
        {
            DrawShape(cells == null ? spec : cells[i], pixels, stride, i * spec.Width, spec.Width, spec.Height, spec.Path);
        }

        return pixels;
    }

    public static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    private static void DrawShape(ShapeSpec shape, byte[] pixels, int stride, int left, int width, int height, string path)
    {
        var background = Rgba.Parse(shape.Background, Rgba.Transparent);
        var fill = Rgba.Parse(shape.Fill, new Rgba(255, 255, 255, 255));
        var gradient = shape.Gradient;
        var from = gradient == null ? fill : Rgba.Parse(gradient.From, fill);
        var to = gradient == null ? fill : Rgba.Parse(gradient.To, fill);
        // Sample coordinates are divided by this, which shrinks the shape: an inset of 0.25 gives
        // 0.75. The clamp keeps the divisor at 0.05 or more.
        var scale = 1f - Math.Clamp(shape.Inset, 0f, 0.95f);
        // The tests work in a square from -1 to 1 with y pointing down, so the triangle has its
        // tip at the top. The ring's 0.36 is an inner radius of 0.6 squared.
        Func<float, float, bool> inside = shape.Shape switch
        {
            "rect" => (x, y) => MathF.Abs(x) <= 1f && MathF.Abs(y) <= 1f,
            "circle" => (x, y) => (x * x) + (y * y) <= 1f,
            "ring" => (x, y) => (x * x) + (y * y) is <= 1f and >= 0.36f,
            "triangle" => (x, y) => y is >= -1f and <= 1f && MathF.Abs(x) <= (y + 1f) / 2f,
            "diamond" => (x, y) => MathF.Abs(x) + MathF.Abs(y) <= 1f,
            _ => throw new ContentException($"image {path}: unknown shape \"{shape.Shape}\""),
        };

        for (var py = 0; py < height; py++)
        {
            for (var px = 0; px < width; px++)
            {
                var hits = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        // Samples sit at the centres of a 4×4 grid within the pixel: for px 0, sx
                        // 0 and width 64, 0.125 / 64 * 2 - 1 is about -0.996 before scaling.
                        var x = (((px + ((sx + 0.5f) / Samples)) / width * 2f) - 1f) / scale;
                        var y = (((py + ((sy + 0.5f) / Samples)) / height * 2f) - 1f) / scale;
                        hits += inside(x, y) ? 1 : 0;
                    }
                }

                var u = (px + 0.5f) / width;
                var v = (py + 0.5f) / height;
                // The gradient spans the whole cell, whatever the inset. Radial gives 0 at the
                // centre, 1 at the middle of an edge and about 1.41 in a corner, which Lerp clamps
                // to 1.
                var t = gradient?.Direction switch
                {
                    null => 0f,
                    "horizontal" => u,
                    "vertical" => v,
                    "radial" => MathF.Sqrt(((u - 0.5f) * (u - 0.5f)) + ((v - 0.5f) * (v - 0.5f))) * 2f,
                    _ => throw new ContentException($"image {path}: unknown gradient direction \"{gradient.Direction}\""),
                };
                var colour = Over(Rgba.Lerp(from, to, t), background, hits / (float)(Samples * Samples));
                var at = ((py * stride) + left + px) * 4;
                pixels[at] = colour.R;
                pixels[at + 1] = colour.G;
                pixels[at + 2] = colour.B;
                pixels[at + 3] = colour.A;
            }
        }
    }

    // Source-over of the shape colour with the given coverage on the background, straight alpha.
    private static Rgba Over(Rgba src, Rgba dst, float coverage)
    {
        var sa = src.A / 255f * coverage;
        var da = dst.A / 255f;
        var oa = sa + (da * (1f - sa));
        // Both layers are fully transparent here, and Channel would divide by zero.
        if (oa <= 0f)
        {
            return Rgba.Transparent;
        }

        // Dividing by the resulting alpha keeps the colour straight: opaque white at coverage 0.5
        // over transparent stays 255 per channel, with alpha 128.
        byte Channel(byte s, byte d) => (byte)MathF.Round(((s * sa) + (d * da * (1f - sa))) / oa);
        return new Rgba(Channel(src.R, dst.R), Channel(src.G, dst.G), Channel(src.B, dst.B), (byte)MathF.Round(oa * 255f));
    }
}
