using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class SpriteFootprintTests
{
    // One visible texel in a 16x16 texture, the sprite's rect in texels; the footprint in eighths of an 8x8 rect.
    [Theory]
    [InlineData(4, 4, 6, 7, 1, 2, 3, 3)]   // inside: the texel and one more on every side
    [InlineData(4, 4, 4, 4, 0, 0, 2, 2)]   // on the rect's corner: never past the rect
    [InlineData(0, 0, 5, 5, 0, 0, 7, 7)]   // rect on the texture's edge: that side stays whole
    [InlineData(8, 8, 9, 9, 0, 0, 8, 8)]   // rect in the texture's top-right corner: those sides stay whole
    public void FootprintIsTheVisibleBoxGrownByATexel(int rectX, int rectY, int texelX, int texelY, int left, int bottom, int width, int height)
    {
        var texture = new Texture2D(16, 16);
        texture.SetPixel(texelX, texelY, new Color(1f, 1f, 1f, 1f / 255f));

        Assert.True(SpriteFootprint.TryFind(texture, new Rect(rectX, rectY, 8, 8), out Rect part));

        Assert.Equal(new Rect(left / 8f, bottom / 8f, width / 8f, height / 8f), part);
    }

    [Fact]
    public void ARectWithNothingVisibleHasNoFootprint()
    {
        var texture = new Texture2D(16, 16);
        texture.SetPixel(12, 12, Color.White);

        Assert.False(SpriteFootprint.TryFind(texture, new Rect(2, 2, 8, 8), out _));
        Assert.True(SpriteFootprint.TryFind(texture, new Rect(8, 8, 8, 8), out _));
    }
}
