/*
 * Tests calling component methods by name after a delay, once or repeatedly, with Counter
 * recording how often each method ran. Calls are scheduled first and the host is then stepped by
 * exact amounts of time, so the expected counts follow from the due times. Cancelling, failing
 * calls and the end of the component are covered as well.
 */
using Engine.Core;
using Engine.Headless;
using Engine.Timing;

namespace Engine.Tests.Core;

public sealed class InvokeTests
{
    [Fact]
    public void InvokeAndInvokeRepeatingFollowScaledTime()
    {
        using var host = HeadlessHost.Start();
        var c = new SceneObject("c").AddComponent<Counter>();
        c.Invoke(nameof(Counter.Once), 0.5f);
        c.InvokeRepeating(nameof(Counter.Tick), 0.25f, 0.25f);
        Assert.True(c.IsInvoking());
        Assert.True(c.IsInvoking(nameof(Counter.Once)));

        host.Step(0.25f);
        Assert.Equal((0, 1), (c.Onces, c.Ticks));
        // With a time scale of 0 the one-second step adds no scaled time, so neither pending call
        // comes closer.
        Time.TimeScale = 0f;
        host.Step(1f);
        Assert.Equal((0, 1), (c.Onces, c.Ticks));
        Time.TimeScale = 1f;
        host.Step(0.25f);
        Assert.Equal((1, 2), (c.Onces, c.Ticks));
        Assert.False(c.IsInvoking(nameof(Counter.Once)));
        // One step can cover several repeats: going from 0.5 to 1.0 passes the ticks due at 0.75
        // and 1.0, which takes the count from 2 to 4.
        host.Step(0.5f);
        Assert.Equal((1, 4), (c.Onces, c.Ticks));
    }

    [Fact]
    public void CancelByNameCancelsOnlyThatComponentsCallAndUnknownNamesCancelNothing()
    {
        using var host = HeadlessHost.Start();
        var a = new SceneObject("a").AddComponent<Counter>();
        var b = new SceneObject("b").AddComponent<Counter>();
        a.InvokeRepeating(nameof(Counter.Tick), 0f, 0.25f);
        // A delay of 0 still waits for a step; had Tick run inside InvokeRepeating, the cancel
        // below would come too late for zero ticks.
        a.Invoke(nameof(Counter.Once), 0f);
        b.InvokeRepeating(nameof(Counter.Tick), 0f, 0.25f);

        a.CancelInvoke("NoSuchMethod");
        a.CancelInvoke(nameof(Counter.Tick));
        host.Step(0.25f);
        Assert.Equal((1, 0), (a.Onces, a.Ticks));
        Assert.True(b.Ticks > 0);
        Assert.True(b.IsInvoking(nameof(Counter.Tick)));

        b.CancelInvoke();
        Assert.False(b.IsInvoking());
    }

    [Fact]
    public void AThrowingCallIsLoggedTheOthersStillRunAndUnknownMethodsAreReported()
    {
        using var host = HeadlessHost.Start();
        var a = new SceneObject("a").AddComponent<Counter>();
        var b = new SceneObject("b").AddComponent<Counter>();
        a.InvokeRepeating(nameof(Counter.Throw), 0f, 0.25f);
        b.Invoke(nameof(Counter.Once), 0f);
        b.Invoke("Missing", 0f);
        host.Step(0.25f);
        host.Step(0.25f);
        Assert.Equal(1, b.Onces);
        Assert.True(Log.HasCaptured(LogLevel.Error, "invoke failed"));
        Assert.True(Log.HasCaptured(LogLevel.Error, "Missing"));
        // The calls due at 0 and 0.25 both fall in the first step and the one at 0.5 in the
        // second, so three throws show that a failure does not end the repeat.
        Assert.Equal(3, a.Throws);
        Assert.True(a.IsInvoking(nameof(Counter.Throw)));
    }

    [Fact]
    public void InvokesEndWithTheirComponent()
    {
        using var host = HeadlessHost.Start();
        var c = new SceneObject("c").AddComponent<Counter>();
        c.InvokeRepeating(nameof(Counter.Tick), 0f, 0.1f);
        EngineObject.Destroy(c.SceneObject);
        host.StepFrames(1);
        // Read after the frame that carries out the destroy, since that frame may still tick.
        var ticks = c.Ticks;
        host.StepFrames(5);
        Assert.Equal(ticks, c.Ticks);
        Assert.False(c.IsInvoking());
    }

    private sealed class Counter : Component
    {
        public int Onces { get; private set; }

        public int Ticks { get; private set; }

        public int Throws { get; private set; }

        public void Once() => Onces++;

        public void Tick() => Ticks++;

        public void Throw()
        {
            // Counted before throwing, so failed attempts show up in the total.
            Throws++;
            throw new InvalidOperationException("invoke failed");
        }
    }
}
