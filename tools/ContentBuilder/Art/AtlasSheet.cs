using System.Text.Json;
using SkiaSharp;

namespace ContentBuilder;

/// <summary>
/// Cells packed on shelves into one fixed-size picture, and the ".sheet" that names them (pixels per unit, rectangles
/// from the top-left corner, pivots). What the cells leave free stays transparent for pictures still to come.
/// </summary>
internal sealed class AtlasSheet : IDisposable
{
    private const int Gap = 2;

    private readonly List<(string Name, SKRectI Rect, float PivotX, float PivotY)> cells = [];
    private readonly SKBitmap bitmap;
    private int shelfX = Gap;
    private int shelfY = Gap;
    private int shelfHeight;

    public AtlasSheet(string path, int width, int height, float pixelsPerUnit)
    {
        Path = path;
        PixelsPerUnit = pixelsPerUnit;
        bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Transparent);
        Canvas = new SKCanvas(bitmap);
    }

    public string Path { get; }

    public float PixelsPerUnit { get; }

    public SKCanvas Canvas { get; }

    /// <summary>Rows of the picture still free below the last shelf.</summary>
    public int FreeRows => bitmap.Height - shelfY - shelfHeight;

    /// <summary>Takes a cell of that size and returns its top-left corner; the pivot is a fraction of the cell from its bottom-left.</summary>
    public SKPointI Add(string name, int width, int height, float pivotX, float pivotY)
    {
        if (shelfX + width + Gap > bitmap.Width)
        {
            shelfX = Gap;
            shelfY += shelfHeight + Gap;
            shelfHeight = 0;
        }

        if (width + (2 * Gap) > bitmap.Width || shelfY + height + Gap > bitmap.Height)
        {
            throw new ContentException($"{Path}: atlas of {bitmap.Width}x{bitmap.Height} is full at \"{name}\"");
        }

        var at = new SKPointI(shelfX, shelfY);
        cells.Add((name, new SKRectI(at.X, at.Y, at.X + width, at.Y + height), pivotX, pivotY));
        shelfX += width + Gap;
        shelfHeight = Math.Max(shelfHeight, height);
        return at;
    }

    /// <summary>The picture as PNG and its sheet, under <see cref="Path"/>; <paramref name="only"/> replaces the packed cells.</summary>
    public void WriteTo(Action<string, byte[]> add, IReadOnlyList<(string Name, SKRectI Rect, float PivotX, float PivotY)>? only = null)
    {
        ArgumentNullException.ThrowIfNull(add);
        Canvas.Flush();
        add(Path + ".png", ArtPng.Encode(bitmap));
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("pixelsPerUnit", PixelsPerUnit);
            w.WriteStartArray("sprites");
            foreach (var (name, rect, px, py) in only ?? cells)
            {
                w.WriteStartObject();
                w.WriteString("name", name);
                w.WriteNumber("x", rect.Left);
                w.WriteNumber("y", rect.Top);
                w.WriteNumber("width", rect.Width);
                w.WriteNumber("height", rect.Height);
                w.WriteStartArray("pivot");
                w.WriteNumberValue(px);
                w.WriteNumberValue(py);
                w.WriteEndArray();
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        add(Path + ".sheet", buffer.ToArray());
    }

    public void Dispose()
    {
        Canvas.Dispose();
        bitmap.Dispose();
    }
}
