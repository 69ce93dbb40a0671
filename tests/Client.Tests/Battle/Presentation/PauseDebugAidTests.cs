/*
 * Drives the pause and resume buttons by simulated clicks and checks what the outline effect on
 * the camera renders. PauseEffect holds the effect and the list of renderers; a click on its pause
 * area enables the effect, one on its resume area disables it. Offscreen pictures are counted in
 * between, since they exist only while the outline runs.
 */
using System.Numerics;
using Client.Battle.Presentation;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;

namespace Client.Tests.Battle.Presentation;

public sealed class PauseDebugAidTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ThePauseButtonOutlinesTheListedRenderersUntilResume()
    {
        Screen.SetSize(320, 360);
        var cameraObject = new SceneObject("cam");
        cameraObject.AddComponent<Camera>();
        var listed = new SceneObject("listed").AddComponent<SpriteRenderer>();
        listed.Sprite = Sprite.Create(new Texture2D(4, 4), 4f);
        // Has the same sprite but is not listed, so it would show up in the offscreen draws if the
        // list were ignored.
        new SceneObject("other").AddComponent<SpriteRenderer>().Sprite = listed.Sprite;
        var test = cameraObject.AddComponent<TestRenderImage>();
        test.outlineShader = Shader.Find(ImageEffectShaders.OutlineComposite);
        test.outlineRepShader = Shader.Find(ImageEffectShaders.HighlightReplacement);
        var buttons = new SceneObject("buttons").AddComponent<PauseEffect>();
        buttons.test = test;
        buttons.list = [listed];

        // Set up on its first frame, then waiting.
        host.StepFrames(2);
        Assert.False(test.Enabled);
        Assert.NotNull(test.outlineShaderMaterial);
        Assert.Equal(0, host.Renderer.OffscreenCount);

        Click(PauseEffect.PauseArea);
        Assert.True(test.Enabled);

        // The listed renderer alone through the hidden camera, then the camera's own picture for the composite.
        Assert.Equal(2, host.Renderer.OffscreenCount);
        var outlined = host.Renderer.Offscreen[0];
        Assert.Equal("listed", Assert.Single(outlined.Draws.AsSpan().ToArray()).ObjectName);
        // The composite has to be the frame's last draw, over the finished scene.
        Assert.Same(test.outlineShaderMaterial, host.Draws.AsSpan()[^1].Material);
        // The renderer never had materials, and drawing it with the highlight shader must not
        // leave any behind.
        Assert.Empty(listed.SharedMaterials);

        // A second start while it runs keeps the list; resume stops it.
        test.StartBlackCausePause([]);
        Assert.Single(test.outlineRenderers);
        Click(PauseEffect.ResumeArea);
        Assert.False(test.Enabled);
        host.StepFrames(1);
        Assert.Equal(0, host.Renderer.OffscreenCount);
    }

    private void Click(Rect area)
    {
        // Button areas count Y from the top, clicks from the bottom: in a height of 360, a centre
        // at 30 is clicked at 330.
        var at = new Vector2(area.X + (area.Width / 2f), Screen.Height - (area.Y + (area.Height / 2f)));
        host.Input.Click(at);
        host.StepFrames(2);
    }
}
