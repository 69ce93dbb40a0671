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
        for (var i = 0; i < 2000; i++)
        {
            new SceneObject("mover").AddComponent<Mover>();
        }

        var ticker = new SceneObject("ticker").AddComponent<Ticker>();
        ticker.InvokeRepeating(nameof(Ticker.Tick), 0f, 0.1f);
        ticker.StartRoutine(ticker.Loop());
        host.StepFrames(10);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(ticker.Ticks > 0 && ticker.Loops > 100);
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
            while (true)
            {
                Loops++;
                yield return null;
                yield return EndOfFrame;
            }
        }
    }
}
