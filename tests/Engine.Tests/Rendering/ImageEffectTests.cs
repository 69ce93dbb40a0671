using System.Numerics;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ImageEffectTests
{
    [Fact]
    public void EffectsChainThroughPooledPicturesAndTheLastOneReachesTheScreenWithoutAllocating()
    {
        using var host = HeadlessHost.Start();
        var camera = new SceneObject("cam").AddComponent<Camera>();
        Sprite sprite = Sprite.Create(new Texture2D(4, 4), 4f);
        new SceneObject("s").AddComponent<SpriteRenderer>().Sprite = sprite;
        var first = new CopyEffect(new Material(Shader.Find("first")!));
        var off = new CopyEffect(null) { IsActive = false };
        var last = new CopyEffect(new Material(Shader.Find("last")!));
        camera.AddImageEffect(first);
        camera.AddImageEffect(off);
        camera.AddImageEffect(last);
        host.StepFrames(3);

        // The camera's picture, then the first effect's copy into a picture the last one reads.
        var offscreen = host.Renderer.Offscreen;
        Assert.Equal(2, offscreen.Count);
        Assert.Same(first.Source, offscreen[0].Target);
        Assert.Equal("s", Assert.Single(offscreen[0].Draws.AsSpan().ToArray()).ObjectName);
        Assert.Same(first.Destination, offscreen[1].Target);
        Assert.Same(first.Destination, last.Source);
        Assert.Null(last.Destination);
        Assert.Equal(0, off.Calls);
        var screen = host.Draws.AsSpan().ToArray();
        Assert.Equal(("s", DrawKind.Picture), (screen[0].ObjectName, screen[^1].Kind));
        Assert.Same(last.Source, screen[^1].Picture);
        Assert.Equal("last", screen[^1].Material!.Shader.Name);
        Assert.Equal(2, RenderTexture.PooledCount);

        CastCacheWarmUp.RunIfCollected();
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Switched off, the scene goes to the screen as it is.
        first.IsActive = last.IsActive = false;
        host.StepFrames(1);
        Assert.Equal(0, host.Renderer.OffscreenCount);
        Assert.DoesNotContain(host.Draws.AsSpan().ToArray(), d => d.Kind == DrawKind.Picture);
    }

    // Off-screen renders reserved at load: the camera's picture is pooled, and two helper cameras' first renders in a frame full of draws collect and
    // record the whole scene without a new record or a larger buffer.
    [Fact]
    public void ReservedOffscreenRendersTakeAFullFrameWithoutAllocating()
    {
        using var host = HeadlessHost.Start();
        var main = new SceneObject("cam").AddComponent<Camera>();
        Sprite sprite = Sprite.Create(new Texture2D(4, 4), 4f);
        for (var i = 0; i < 3000; i++)
        {
            new SceneObject("s").AddComponent<SpriteRenderer>().Sprite = sprite;
        }

        var helpers = new Camera[3];
        for (var i = 0; i < helpers.Length; i++)
        {
            helpers[i] = new SceneObject("helper").AddComponent<Camera>();
            helpers[i].Enabled = false;
            helpers[i].CopyFrom(main);
            helpers[i].TargetTexture = new RenderTexture(64, 32, 16);
        }

        host.StepFrames(1);
        RenderSystem.ReserveOffscreen(2);

        // A helper that sees nothing runs the code once (its first run compiles it) without growing anything.
        helpers[2].CullingMask = 0;
        helpers[2].Render();
        host.StepFrames(1);

        // The screen-sized picture an image effect's frame takes for the camera waits in the pool.
        var picture = RenderTexture.GetTemporary(host.Renderer.View.PixelWidth, host.Renderer.View.PixelHeight, 24);
        Assert.Equal(0, RenderTexture.PooledCount);
        RenderTexture.ReleaseTemporary(picture);

        CastCacheWarmUp.RunIfCollected();
        long before = GC.GetAllocatedBytesForCurrentThread();
        helpers[0].Render();
        helpers[1].Render();
        // Without the room, the records and the camera list grow by megabytes here; a loaded test host now and then
        // counts a few kilobytes of its own in the same span.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 64 * 1024);
        Assert.Equal(2, host.Renderer.OffscreenCount);
        Assert.Equal(3000, host.Renderer.Offscreen[1].Draws.Count);
    }

    [Fact]
    public void AHelperCameraRendersItsLayersIntoItsTargetOnRequest()
    {
        using var host = HeadlessHost.Start();
        var main = new SceneObject("cam").AddComponent<Camera>();
        main.Transform.Position = new Vector3(3f, 1f, 0f);
        Sprite sprite = Sprite.Create(new Texture2D(4, 4), 4f);
        new SceneObject("plain").AddComponent<SpriteRenderer>().Sprite = sprite;
        var glow = new SceneObject("glow") { Layer = 8 };
        glow.AddComponent<SpriteRenderer>().Sprite = sprite;
        var helper = new SceneObject("helper").AddComponent<Camera>();
        helper.Enabled = false;
        helper.CopyFrom(main);
        helper.CullingMask = 1 << 8;
        helper.BackgroundColor = Color.Clear;
        helper.TargetTexture = new RenderTexture(64, 32, 16);

        host.StepFrames(1);
        Assert.Same(main, Camera.Main);
        helper.Render();
        host.StepFrames(1);

        var record = Assert.Single(host.Renderer.Offscreen);
        Assert.Same(helper.TargetTexture, record.Target);
        Assert.Equal("glow", Assert.Single(record.Draws.AsSpan().ToArray()).ObjectName);
        Assert.Equal((new Vector2(3f, 1f), 64, 32, Color.Clear), (record.View.Center, record.View.PixelWidth, record.View.PixelHeight, record.View.Background));
        Assert.Equal(1, helper.TargetTexture.Version);
    }

    private sealed class CopyEffect(Material? material) : IImageEffect
    {
        public bool IsActive { get; set; } = true;

        public RenderTexture? Source { get; private set; }

        public RenderTexture? Destination { get; private set; }

        public int Calls { get; private set; }

        public void OnBeforeCull(Camera camera)
        {
        }

        public void OnPictureDone(RenderTexture source, RenderTexture? destination)
        {
            Calls++;
            Source = source;
            Destination = destination;
            PostProcess.Copy(source, destination, material);
        }
    }
}
