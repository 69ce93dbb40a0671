/*
 * Checks textures and the sprites cut from them: a PNG round trip, the refusal of corrupt or
 * oversized images, and the size, bounds and texture coordinates of a sprite. The refusal tests
 * also read the captured log, because a bad image is reported by a return value and an error entry
 * instead of an exception.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class TextureTests
{
    [Fact]
    public void PngRoundTripKeepsPixelsWithBottomLeftOrigin()
    {
        var texture = new Texture2D(3, 2) { Name = "t" };
        texture.SetPixel(0, 0, Color.Red);
        texture.SetPixel(2, 1, new Color(0f, 0f, 1f, 0.5f));

        Texture2D? back = Texture2D.Decode(texture.EncodeToPng(), "back");

        Assert.NotNull(back);
        Assert.Equal((3, 2), (back.Width, back.Height));
        Assert.Equal(Color.Red, back.GetPixel(0, 0));
        Assert.Equal(Color.Clear, back.GetPixel(1, 0));
        // Index 11 is the alpha byte of the third texel in the first stored row, at four bytes per
        // texel. That is texel (2, 1), whose alpha 0.5 × 255 = 127.5 is stored as 128.
        Assert.Equal(128, back.RawPixels[(0 * 3 + 2) * 4 + 3]); // top row is stored first
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    public void CorruptImageGivesEmptyTextureAndOneError(byte[] data)
    {
        var texture = new Texture2D(2, 2) { Name = "Images/broken" };
        // The data rows share one texture name and the captured log may already hold their errors,
        // so only the increase is checked.
        int before = CountErrors("Images/broken");

        bool loaded = texture.LoadImage(data);

        Assert.False(loaded);
        // The failed load also drops the 2 × 2 pixels that the texture had before.
        Assert.False(texture.HasPixels);
        Assert.Equal(before + 1, CountErrors("Images/broken"));
        Assert.Null(Texture2D.Decode(data, "x"));
    }

    [Fact]
    public void OversizedImageHeaderIsRefusedBeforeDecoding()
    {
        byte[] png = new Texture2D(1, 1).EncodeToPng();
        // A PNG starts with an 8-byte signature, then the chunk's length and type at 4 bytes each,
        // which puts the width at 16 and the height at 20.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 9000); // IHDR width
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 9000); // IHDR height
        Log.ClearCaptured();

        Assert.Null(Texture2D.Decode(png, "Images/huge"));
        Assert.True(Log.HasCaptured(LogLevel.Error, "9000x9000"));
    }

    [Fact]
    public void SpriteGeometryFollowsRectPivotAndPixelsPerUnit()
    {
        var texture = new Texture2D(64, 32);
        Sprite sprite = Sprite.Create(texture, new Rect(16, 0, 32, 16), new Vector2(0f, 0f), 16f);

        // 32 and 16 pixels at 16 per unit give 2 × 1 units. The pivot at the corner puts the
        // centre at half of that, and the u range is 16/64 to 48/64.
        Assert.Equal(new Vector2(2f, 1f), sprite.Size);
        Assert.Equal(new Vector3(1f, 0.5f, 0f), sprite.Bounds.Center);
        Assert.Equal(new Vector2(0.25f, 0f), sprite.UvMin);
        Assert.Equal(new Vector2(0.75f, 0.5f), sprite.UvMax);
        // 40 + 32 = 72 runs past the 64-pixel width.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, new Rect(40, 0, 32, 16), Vector2.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, 0f));
    }

    private static int CountErrors(string text)
    {
        int n = 0;
        foreach (LogEntry e in Log.Captured)
        {
            n += e.Level == LogLevel.Error && e.Message.Contains(text, StringComparison.Ordinal) ? 1 : 0;
        }

        return n;
    }
}
