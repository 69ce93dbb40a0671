/*
 * Renders a small scene with mSpineOutLineEffect on its camera and reads single pixels of the
 * finished picture. Square places white squares, two of them go into the effect's left and right
 * lists, and after stepping the host Pixel turns world points into picture points. The colours
 * found show which squares got a line and which did not.
 */
using System.Numerics;
using Client.Battle.Presentation;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;

namespace Client.Tests.Battle.Presentation;

public sealed class OutlineEffectTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public void Dispose() => host.Dispose();

    [Fact]
    public void EachSideGetsItsColouredLineAndOnlyTheListedRenderersAreOutlined()
    {
        Screen.SetSize(320, 180);
        var cameraObject = new SceneObject("cam");
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Color.Black;
        var left = Square(new Vector3(-2f, 0f, 0f));
        var right = Square(new Vector3(2f, 0f, 0f));
        var other = Square(new Vector3(0f, 3f, 0f));
        // Kept to show at the end that the effect leaves the renderer with its very own material
        // array.
        var own = left.SharedMaterials;
        var outline = cameraObject.AddComponent<mSpineOutLineEffect>();
        outline.lineThickness = 10f;
        outline.lineIntensity = 1f;
        outline.leftSideRenders.Add(left);
        outline.rightSideRenders.Add(right);

        host.StepFrames(2);
        var shot = host.Renderer.RenderLastFrame();
        var view = RenderSystem.CurrentView();

        // Just outside each square's left edge (half a unit from its centre) lies its side's line; inside it, the square.
        Assert.Equal(Color.FromBytes(0, 0, 255, 255), Pixel(shot, view, -2.6f, 0f));
        Assert.Equal(Color.FromBytes(255, 0, 0, 255), Pixel(shot, view, 1.4f, 0f));
        Assert.Equal(Color.White, Pixel(shot, view, -2f, 0f));
        // The same spot beside the unlisted square, 0.6 from its centre, stays background.
        Assert.Equal(Color.Black, Pixel(shot, view, -0.6f, 3f));
        Assert.Equal(Color.Black, Pixel(shot, view, 0f, -3f));
        Assert.Same(own, left.SharedMaterials);

        // With one list empty no outline picture is taken and the frame is the plain scene.
        outline.rightSideRenders.Clear();
        host.StepFrames(1);
        Assert.Equal(Color.Black, Pixel(host.Renderer.RenderLastFrame(), view, -2.6f, 0f));
        Assert.Equal(1, host.Renderer.OffscreenCount);
        _ = other;
    }

    /// <summary>
    /// Four texels at 4 pixels per unit make a square one unit wide, so its edges lie 0.5 from the
    /// centre.
    /// </summary>
    private static SpriteRenderer Square(Vector3 at)
    {
        var texture = new Texture2D(4, 4);
        texture.Fill(Color.White);
        var renderer = new SceneObject("square").AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.Create(texture, 4f);
        renderer.SharedMaterials = [new Material(Shader.Default)];
        renderer.Transform.Position = at;
        return renderer;
    }

    private static Color Pixel(Texture2D shot, CameraView view, float x, float y)
    {
        // The view and the picture count rows from opposite ends, hence the flip: in 180 rows, row
        // 0 of the view is row 179 of the picture.
        var p = view.WorldToPixel(new Vector2(x, y));
        return shot.GetPixel((int)p.X, shot.Height - 1 - (int)p.Y);
    }
}
