using System.Numerics;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Tests.Rendering;

// A headless renderer that records only frames asked for: the others collect nothing, yet every frame asked for
// shows the scene as it is then, and the work that must run each frame (the immediate-mode GUI) runs.
public sealed class UnseenFrameTests
{
    [Fact]
    public void OnlyFramesAskedForAreRecordedAndEachShowsTheSceneAsItIsThen()
    {
        using var host = HeadlessHost.Start();
        new SceneObject("cam").AddComponent<Camera>();
        var sprite = new SceneObject("s").AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(new Texture2D(4, 4), 4f);
        var gui = new SceneObject("gui").AddComponent<CountingGui>();
        gui.SceneObject.AddComponent<GuiLayer>();
        host.Renderer.RecordsEveryFrame = false;

        host.StepFrames(1);
        Assert.Equal(0, host.Renderer.FramesRendered);

        sprite.Transform.Position = new Vector3(2f, 0f, 0f);
        host.Renderer.RequestFrame();
        host.StepFrames(1);
        Assert.Equal(1, host.Renderer.FramesRendered);
        Assert.Equal(new Vector3(2f, 0f, 0f), Drawn(host, "s").Position);

        // Unasked frames leave the last recorded one as it was.
        sprite.Transform.Position = new Vector3(5f, 0f, 0f);
        host.StepFrames(3);
        Assert.Equal(new Vector3(2f, 0f, 0f), Drawn(host, "s").Position);

        host.Renderer.RequestCapture();
        host.StepFrames(1);
        Assert.NotNull(host.Renderer.TakeCapture());
        Assert.Equal(new Vector3(5f, 0f, 0f), Drawn(host, "s").Position);

        // An image effect only makes pictures: it runs for the frames asked for, not for the others.
        var effect = new CountingEffect();
        Camera.Main!.AddImageEffect(effect);
        host.StepFrames(2);
        Assert.Equal((0, 0), (effect.Culls, effect.Pictures));
        Assert.Equal(2, host.Renderer.FramesRendered);
        host.Renderer.RequestFrame();
        host.StepFrames(1);
        Assert.Equal((1, 1), (effect.Culls, effect.Pictures));
        Assert.Equal(3, host.Renderer.FramesRendered);

        Assert.Equal(9, gui.Passes);
    }

    private static DrawCommand Drawn(HeadlessHost host, string name) => host.Draws.AsSpan().ToArray().Single(d => d.ObjectName == name);

    private sealed class CountingGui : Component, IGuiClient
    {
        public int Passes { get; private set; }

        public void OnGui() => Passes++;
    }

    private sealed class CountingEffect : IImageEffect
    {
        public bool IsActive => true;

        public int Culls { get; private set; }

        public int Pictures { get; private set; }

        public void OnBeforeCull(Camera camera) => Culls++;

        public void OnPictureDone(RenderTexture source, RenderTexture? destination)
        {
            Pictures++;
            PostProcess.Copy(source, destination, null);
        }
    }
}
