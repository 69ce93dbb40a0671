using Engine.Core;
using StbImageSharp;
using StbImageWriteSharp;

namespace Engine.Rendering;

/// <summary>
/// An RGBA8 image kept in memory. Pixel coordinates start at the bottom-left corner (as texture coordinates do);
/// the raw buffer is stored top row first, as image files are. Backends upload it on first use and again when
/// <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D : EngineObject
{
    /// <summary>Largest width or height accepted from an image file.</summary>
    public const int MaxSide = 8192;

    private byte[] pixels;

    /// <summary>A blank (transparent) texture of the given size.</summary>
    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Width = width;
        Height = height;
        pixels = new byte[checked(width * height * 4)];
    }

    /// <summary>A texture over existing RGBA8 data (top row first); the array is kept, not copied.</summary>
    public Texture2D(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width < 0 || height < 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"RGBA data of {rgba.Length} bytes does not fit {width}x{height}.", nameof(rgba));
        }

        Width = width;
        Height = height;
        pixels = rgba;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Raised by <see cref="Apply"/> and <see cref="LoadImage"/>; backends compare it to re-upload.</summary>
    public int Version { get; private set; }

    /// <summary>False when the texture holds no pixels (for example after a failed decode).</summary>
    public bool HasPixels => Width > 0 && Height > 0;

    /// <summary>The RGBA8 buffer, top row first. Call <see cref="Apply"/> after writing to it.</summary>
    public Span<byte> RawPixels => pixels;

    /// <summary>Decodes PNG, JPEG, BMP, TGA or GIF bytes; returns null and logs one error naming the source when they are not an image.</summary>
    public static Texture2D? Decode(byte[] data, string name)
    {
        var texture = new Texture2D(0, 0) { Name = name };
        return texture.LoadImage(data) ? texture : null;
    }

    /// <summary>Replaces size and pixels with the decoded image. On bad data logs one error, empties the texture and returns false.</summary>
    public bool LoadImage(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // The decoder reports bad data with plain exceptions of several kinds.
        try
        {
            // The header's size is checked before the decoder allocates for it.
            using (var header = new MemoryStream(data, writable: false))
            {
                ImageInfo? info = ImageInfo.FromStream(header);
                if (info is not { } i || i.Width <= 0 || i.Height <= 0 || i.Width > MaxSide || i.Height > MaxSide)
                {
                    throw new InvalidDataException(info is { } big ? $"{big.Width}x{big.Height} is not a supported size" : "not an image");
                }
            }

            var image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            Width = image.Width;
            Height = image.Height;
            pixels = image.Data;
            Version++;
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Image \"{Name}\" could not be decoded: {e.Message}");
            Width = 0;
            Height = 0;
            pixels = [];
            Version++;
            return false;
        }
    }

    /// <summary>The texture as PNG file bytes.</summary>
    public byte[] EncodeToPng()
    {
        using var stream = new MemoryStream();
        if (HasPixels)
        {
            new ImageWriter().WritePng(pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        }
        else
        {
            // A zero-sized PNG is not valid; an empty texture writes as one transparent pixel.
            new ImageWriter().WritePng(new byte[4], 1, 1, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        }

        return stream.ToArray();
    }

    /// <summary>The pixel at (x, y) from the bottom-left corner; coordinates are clamped to the edge.</summary>
    public Color GetPixel(int x, int y)
    {
        if (!HasPixels)
        {
            return Color.Clear;
        }

        int i = Offset(Math.Clamp(x, 0, Width - 1), Math.Clamp(y, 0, Height - 1));
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Writes the pixel at (x, y) from the bottom-left corner; outside the texture nothing happens. Call <see cref="Apply"/> afterwards.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }

        int i = Offset(x, y);
        pixels[i] = Color.ToByte(color.R);
        pixels[i + 1] = Color.ToByte(color.G);
        pixels[i + 2] = Color.ToByte(color.B);
        pixels[i + 3] = Color.ToByte(color.A);
    }

    /// <summary>Fills the whole texture with one colour.</summary>
    public void Fill(Color color)
    {
        byte r = Color.ToByte(color.R), g = Color.ToByte(color.G), b = Color.ToByte(color.B), a = Color.ToByte(color.A);
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = a;
        }
    }

    /// <summary>Marks the pixels changed so backends upload them again.</summary>
    public void Apply() => Version++;

    /// <summary>Instantiate copies the pixels, so the copy can be edited alone.</summary>
    protected internal override EngineObject CreateCopy()
    {
        var copy = (Texture2D)base.CreateCopy();
        copy.pixels = (byte[])pixels.Clone();
        return copy;
    }

    private int Offset(int x, int y) => (((Height - 1 - y) * Width) + x) * 4;
}
