using Engine.Core;
using Engine.Headless;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

// Pooled copies are enabled and disabled all through a fight: once the scene's copies exist, that churn must not
// grow the registry of enabled renderers, however it falls within a frame.
public sealed class RendererRegistryTests
{
    [Fact]
    public void CopiesMadeAheadAndChurnWithinAFrameNeverGrowTheRegistry()
    {
        using var host = HeadlessHost.Start();
        new SceneObject("cam").AddComponent<Camera>();
        var texture = new Texture2D(4, 4);
        var copies = new List<SpriteRenderer>();
        for (var i = 0; i < 200; i++)
        {
            var copy = new SceneObject("copy" + i);
            copy.SetActive(false);
            var sprite = copy.AddComponent<SpriteRenderer>();
            sprite.Sprite = Sprite.Create(texture, 4f);
            copies.Add(sprite);
        }

        Renderer.ReserveForScene();
        var room = RendererRegistry.Capacity;
        Assert.True(room >= copies.Count);

        // Fill every slot, so that the next enable would have to grow but for the gaps the frame's removals leave.
        var live = new Queue<SpriteRenderer>();
        foreach (var sprite in copies.Take(Math.Min(copies.Count, room) - 1))
        {
            sprite.SceneObject.SetActive(true);
            live.Enqueue(sprite);
        }

        var idle = new Queue<SpriteRenderer>(copies.Skip(live.Count));
        for (var i = 0; i < 3 * room; i++)
        {
            var gone = live.Dequeue();
            gone.SceneObject.SetActive(false);
            idle.Enqueue(gone);
            var back = idle.Dequeue();
            back.SceneObject.SetActive(true);
            live.Enqueue(back);
        }

        Assert.Equal(room, RendererRegistry.Capacity);
        host.StepFrames(1);
        Assert.Equal(live.Count, host.Draws.AsSpan().ToArray().Count(d => d.ObjectName.StartsWith("copy", StringComparison.Ordinal)));
    }
}
