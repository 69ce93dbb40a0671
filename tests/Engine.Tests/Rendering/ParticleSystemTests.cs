/*
 * Steps particle systems through a headless host and checks emission, lifetime, pausing, stopping
 * and the repeatability of seeded effects. Make gives the tests a common system whose times come
 * out as whole frames, so expected counts follow from the number of frames stepped. The replay
 * tests take a snapshot of the particles, start the system or a copy again from its seed, and
 * compare the two.
 */
using System.Numerics;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// host, which Dispose ends.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// In frames: one particle is born per frame, each lives 15 frames, and a system that does not
    /// loop emits for 30. Such a system is therefore finished, with no particle left, after about
    /// 45 frames.
    /// </summary>
    private static ParticleSystem Make(bool loop)
    {
        var obj = new SceneObject("fx");
        obj.Transform.Position = new Vector3(1, 2, 0);
        ParticleSystem ps = obj.AddComponent<ParticleSystem>();
        ps.Sprite = Sprite.Create(new Texture2D(2, 2) { Name = "spark" }, 2f);
        ps.SortingLayerName = SortingLayers.Fx;
        ps.EmissionRate = 30f;   // one per frame at 30 fps
        ps.StartLifetime = 0.5f; // 15 frames
        ps.Duration = 1f;
        ps.Loop = loop;
        ps.RandomSeed = 3;
        return ps;
    }

    [Fact]
    public void EmitsAtItsRateAndRetiresParticlesAfterTheirLifetime()
    {
        ParticleSystem ps = Make(loop: true);

        // Ten frames are fewer than the 15-frame lifetime, so nothing has retired yet and the
        // count equals the births.
        host.StepFrames(10);
        Assert.Equal(10, ps.ParticleCount);
        Assert.Equal(10, host.Draws.Count);
        Assert.All(host.Draws.AsSpan().ToArray(), d => Assert.Equal("FX", d.LayerName));

        host.StepFrames(30);
        Assert.InRange(ps.ParticleCount, 14, 15); // steady state: lifetime × rate
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void OneShotSystemEndsAfterDurationAndLastParticle()
    {
        ParticleSystem ps = Make(loop: false);

        // One frame past the 30-frame duration: emission is over, but the youngest particles still
        // live, so IsPlaying and IsRunning differ. Sixteen more frames outlast the 15-frame
        // lifetime.
        host.StepFrames(31);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsRunning());

        host.StepFrames(16);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsRunning());
        Assert.Empty(host.Draws);
    }

    // A finished system still runs while a system below it does, unless that one's object is off.
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void AFinishedSystemRunsWhileAnActiveChildSystemDoes(bool grandchildOff, bool withChildren, bool running)
    {
        ParticleSystem root = Make(loop: false);
        ParticleSystem leaf = Make(loop: true);
        // The object between the two systems has no particle system itself, so the search must go
        // on past it to reach the leaf.
        var middle = new SceneObject("middle");
        middle.Transform.SetParent(root.Transform, false);
        leaf.Transform.SetParent(middle.Transform, false);
        leaf.SceneObject.SetActive(!grandchildOff);
        host.StepFrames(50);

        // Confirms that the root has finished by itself, so a true result below can come only from
        // the looping leaf.
        Assert.False(root.IsPlaying || root.ParticleCount > 0);
        Assert.Equal(running, root.IsRunning(withChildren));
    }

    [Fact]
    public void SameSeedGivesSameParticlesAndPauseFreezes()
    {
        ParticleSystem a = Make(loop: true);
        ParticleSystem b = Make(loop: true);
        host.StepFrames(5);
        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());

        a.Pause();
        // ToArray makes a copy, so later frames cannot alter what is compared.
        Particle[] frozen = a.Particles.ToArray();
        host.StepFrames(3);
        Assert.Equal(frozen, a.Particles.ToArray());

        // Clearing brings the count to zero, so the four particles found next all come from Emit,
        // which works on a stopped system too.
        a.Stop(clear: true);
        a.Emit(4);
        Assert.Equal(4, a.ParticleCount);
        Assert.Equal(new Vector3(1, 2, 0), a.Particles[0].Position);
    }

    // The system's own generator must give the runtime generator's numbers, or every effect would change its look.
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(-7)]
    [InlineData(161803398)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void TheGeneratorFollowsTheSeededSequence(int seed)
    {
        // The seeds include the ends of the range; int.MinValue matters because its absolute value
        // does not fit in an int.
        var expected = new Random(seed);
        var own = default(ParticleRandom);
        own.Reset(seed);
        for (int i = 0; i < 200; i++)
        {
            Assert.Equal(expected.NextDouble(), own.NextDouble());
        }
    }

    // A pooled burst played again must look as it did the first time, whichever copy the pool hands out.
    [Fact]
    public void EveryRunOfASystemRepeatsItsParticles()
    {
        ParticleSystem ps = Make(loop: false);
        // Spread and speed make each velocity depend on the random numbers, so a sequence that
        // carried on instead of restarting would show up.
        ps.SpreadDegrees = 90f;
        ps.StartSpeed = 2f;
        host.StepFrames(5);
        Particle[] first = ps.Particles.ToArray();
        host.StepFrames(60);
        Assert.False(ps.IsRunning());

        // Switching the object off and on starts a new run; the 65 frames stepped so far are more
        // than the 45 the first run needs.
        ps.SceneObject.SetActive(false);
        ps.SceneObject.SetActive(true);
        host.StepFrames(5);
        Assert.Equal(first, ps.Particles.ToArray());
    }

    [Fact]
    public void CopiesAndRestartsReplayTheSeedWithoutAllocating()
    {
        ParticleSystem template = Make(loop: true);
        template.SpreadDegrees = 90f;
        template.StartSpeed = 2f;
        // Copied before any frame is stepped, so both systems then live through the same five
        // frames.
        ParticleSystem copy = EngineObject.Instantiate(template);
        host.StepFrames(5);
        Particle[] first = template.Particles.ToArray();
        Assert.Equal(first, copy.Particles.ToArray());
        // Guards the comparisons: if all velocities were equal, a matching replay would prove
        // nothing about the random sequence.
        Assert.NotEqual(first[0].Velocity, first[1].Velocity);

        // A pooled copy played again restarts its sequence from the seed, as a fresh copy would.
        copy.Simulate(5f / 30f, restart: true);
        // The unmeasured Simulate above and this call both come before the first reading, so
        // one-time allocations stay out of the count.
        CastCacheWarmUp.RunIfCollected();
        long before = GC.GetAllocatedBytesForCurrentThread();
        copy.Simulate(5f / 30f, restart: true);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(first.Select(p => p.Velocity), copy.Particles.ToArray().Select(p => p.Velocity));
    }
}
