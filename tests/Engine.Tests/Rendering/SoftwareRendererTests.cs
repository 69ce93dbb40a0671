using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class SoftwareRendererTests
{
    [Fact]
    public void LaterLayersCoverEarlierOnesAndFlipsMirror()
    {
        var white = new Texture2D(2, 2);
        white.Fill(Color.White);
        var half = new Texture2D(2, 1);
        half.SetPixel(0, 0, Color.Green); // left half green, right half transparent
        Sprite square = Sprite.Create(white, 1f);
        Sprite halves = Sprite.Create(half, 1f);

        var list = new DrawList();
        list.Add(new DrawCommand { Kind = DrawKind.Sprite, Sprite = square, World = Matrix4x4.Identity, Tint = Color.Blue, Layer = 3 });
        list.Add(new DrawCommand { Kind = DrawKind.Sprite, Sprite = square, World = Matrix4x4.Identity, Tint = Color.Red, Layer = 0 });
        list.Add(new DrawCommand { Kind = DrawKind.Sprite, Sprite = halves, World = Matrix4x4.CreateTranslation(3, 0, 0), Tint = Color.White, FlipX = true });
        list.Sort();

        var view = new CameraView(Vector2.Zero, 5f, 100, 100, Color.Black);
        Texture2D image = new SoftwareRenderer().Render(list, view);

        // 10 pixels per unit; the top-left-origin pixel (50, 50) is the world origin.
        Assert.Equal(Color.Blue, image.GetPixel(50, 50));
        Assert.Equal(Color.Black, image.GetPixel(5, 5));
        Assert.Equal(Color.Black, image.GetPixel(75, 50)); // flipped: the green half is now on the right...
        Assert.Equal(Color.Green, image.GetPixel(84, 50)); // ...at world x 3..4
    }
}
