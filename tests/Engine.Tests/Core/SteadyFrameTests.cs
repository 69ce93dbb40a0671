/*
 * Guards against per-frame garbage by running many moving objects, a repeating invoke and a
 * routine, then measuring the bytes this thread allocates over stepped frames. Setup and ten
 * warm-up frames come first, so one-time costs stay out of the measurement.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Headless;
using Engine.Routines;

namespace Engine.Tests.Core;

public sealed class SteadyFrameTests
{
    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        using var host = HeadlessHost.Start();
        // With this many components, even a small allocation for each update would show clearly in
        // the total.
        for (var i = 0; i < 2000; i++)
        {
            new SceneObject("mover").AddComponent<Mover>();
        }

        var ticker = new SceneObject("ticker").AddComponent<Ticker>();
        ticker.InvokeRepeating(nameof(Ticker.Tick), 0f, 0.1f);
        ticker.StartRoutine(ticker.Loop());
        host.StepFrames(10);

        Assert.Equal(0, AllocatedInSteadyFrames(host, 100));
        // Proves that the invoke and the routine really ran, since idle ones would make a zero
        // result meaningless.
        Assert.True(ticker.Ticks > 0 && ticker.Loops > 100);
    }

    // The least of three windows: now and then one window of a long run counts an allocation block (up to 8 KB) that
    // this thread never filled, while a frame that allocates shows in every window.
    private static long AllocatedInSteadyFrames(HeadlessHost host, int frames)
    {
        var least = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            // Runs before the first reading, so whatever it allocates is not counted in the
            // window.
            CastCacheWarmUp.RunIfCollected();
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.StepFrames(frames);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }

    private sealed class Mover : Component
    {
        protected override void Update() => Transform.LocalPosition += new Vector3(0.01f, 0f, 0f);
    }

    private sealed class Ticker : Component
    {
        private static readonly WaitForEndOfFrame EndOfFrame = WaitForEndOfFrame.Instance;

        public int Ticks { get; private set; }

        public int Loops { get; private set; }

        public void Tick() => Ticks++;

        public IEnumerator Loop()
        {
            // Each round waits for the next frame and then for the end of that frame, yielding
            // only null and a shared instance, so the loop itself creates no objects.
            while (true)
            {
                Loops++;
                yield return null;
                yield return EndOfFrame;
            }
        }
    }
}
