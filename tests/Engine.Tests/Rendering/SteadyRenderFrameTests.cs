/*
 * Guards the rule that a warmed-up frame allocates no managed memory. One scene combines sorted
 * sprites, a mesh, text, particles, a skeleton figure with events, a looping sound and pointer
 * input; it runs for 60 frames to let buffers grow, and then 100 more frames are measured. The
 * closing checks prove that all these parts were really at work, since an idle scene would pass
 * the memory check for nothing.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;
using Engine.Skeleton;

namespace Engine.Tests.Rendering;

public sealed class SteadyRenderFrameTests
{
    [Fact]
    public void DrawingParticlesFiguresSoundAndInputAllocateNothingOnceWarm()
    {
        using var host = HeadlessHost.Start();
        new SceneObject("cam").AddComponent<Camera>();
        Sprite sprite = Sprite.Create(new Texture2D(4, 4), 4f);
        for (int i = 0; i < 500; i++)
        {
            SpriteRenderer r = new SceneObject("s").AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            // Layers alternate and orders fall while creation goes on, so the list arrives far
            // from drawing order and sorting has real work.
            r.SortingLayerIndex = i % SortingLayers.Count;
            r.SortingOrder = -i;
        }

        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        mesh.Triangles = [0, 1, 2];
        var meshObject = new SceneObject("m");
        meshObject.AddComponent<MeshFilter>().Mesh = mesh;
        meshObject.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default);
        new SceneObject("t").AddComponent<TextRenderer>().Text = "score";
        ParticleSystem ps = new SceneObject("p").AddComponent<ParticleSystem>();
        ps.Sprite = sprite;
        ps.EmissionRate = 60f;
        var figureData = new SkeletonData("figure", [new BoneData("root", -1, 0f, 0f, 0f), new BoneData("arm", 0, 1f, 0f, 0f)], [new SlotData("arm", 1, "arm", Color.White)]);
        figureData.AddAttachment(0, new SpriteAttachment("arm", sprite, 0f, 0f));
        figureData.AddClip(new SkeletonClip("wave", 0.5f, [new BoneTimeline(1, rotate: [(0f, 0f), (0.5f, 90f)], translate: [(0f, 0f, 0f), (0.5f, 1f, 1f)])], events: [new SkeletonEvent(0.2f, "e", "e")]));
        SkeletonAnimation figure = new SceneObject("f").AddComponent<SkeletonAnimation>();
        figure.SkeletonData = figureData;
        var events = 0;
        figure.State!.EventRaised = (_, _) => events++;
        figure.State.SetAnimation(0, "wave", loop: true);
        AudioSource source = new SceneObject("a").AddComponent<AudioSource>();
        // 4410 samples at 44100 per second last a tenth of a second, so the source is still
        // playing at the end only because it loops.
        source.Clip = AudioClip.Create("loop", 4410, 1, 44100);
        source.Loop = true;
        source.Play();
        host.Input.PointerMove(Vector2.One); // the scripted queue's first growth happens here
        host.StepFrames(60);

        CastCacheWarmUp.RunIfCollected();
        // The counter covers this thread alone, so allocations by other test threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            host.Input.PointerMove(new Vector2(i, i));
            host.StepFrames(1);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 500 sprites, one mesh, one text, one figure attachment, and one command for each live
        // particle.
        Assert.Equal(500 + 1 + 1 + 1 + ps.ParticleCount, host.Draws.Count);
        // The event fires once per pass of the half-second clip, and warm-up frames count too, so
        // more than five leaves a wide margin.
        Assert.True(events > 5, $"{events} figure events");
        Assert.True(source.IsPlaying);
    }
}
