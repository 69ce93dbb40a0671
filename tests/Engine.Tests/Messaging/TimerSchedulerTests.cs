/*
 * Checks the timer scheduler alone, with time advanced by hand through Update, so no world or
 * frame loop is needed. A timer is armed by Once or Repeat and is followed or cancelled through
 * its handle, which the caller may also supply and reuse. The tests cover when timers become due,
 * how often they run within one update, and what callbacks may do to timers while an update is
 * running.
 */
using Engine.Core;
using Engine.Messaging;

namespace Engine.Tests.Messaging;

public sealed class TimerSchedulerTests
{
    private readonly TimerScheduler scheduler = new();
    private readonly List<string> calls = [];

    /// <summary>
    /// The delay is met when the summed frames reach it: 0.5 + 0.49 is short of 1, 0.5 + 0.5 is
    /// enough. A zero delay still waits for an update, though one of length zero will do.
    /// </summary>
    [Theory]
    [InlineData(1.0f, new[] { 0.5f, 0.49f }, false)]
    [InlineData(1.0f, new[] { 0.5f, 0.5f }, true)]
    [InlineData(0f, new[] { 0f }, true)]
    [InlineData(0.01f, new[] { 0.033f }, true)]
    public void OnceFiresWhenItsGameTimeHasPassed(float delay, float[] frames, bool fired)
    {
        var handle = scheduler.Once(delay, () => calls.Add("due"));
        foreach (var dt in frames)
        {
            scheduler.Update(dt);
        }

        Assert.Equal(fired, calls.Count == 1);
        Assert.Equal(!fired, handle.IsActive);
    }

    [Fact]
    public void TimeScaleZeroHoldsTimers()
    {
        scheduler.Once(0.1f, () => calls.Add("due"));
        for (var i = 0; i < 100; i++)
        {
            scheduler.Update(0f);   // the frame loop passes the scaled delta
        }

        Assert.Empty(calls);
        scheduler.Update(0.1f);
        Assert.Single(calls);
    }

    [Fact]
    public void RepeatRunsItsCountAndCatchesUpWithinALongFrame()
    {
        var runs = 0;
        var handle = scheduler.Repeat(20f, 20f, 3, () => runs++);

        scheduler.Update(19.9f);
        Assert.Equal(0, runs);
        scheduler.Update(0.1f);
        Assert.Equal(1, runs);
        // The clock goes from 20 to 65, which passes 40 and 60, so two runs happen in one update
        // and use up the count of three.
        scheduler.Update(45f);     // due at 40 and 60: both within this frame
        Assert.Equal(3, runs);
        Assert.False(handle.IsActive);
        scheduler.Update(100f);
        Assert.Equal(3, runs);
    }

    [Fact]
    public void ForeverRepeatsUntilCancelled()
    {
        var runs = 0;
        var handle = scheduler.Repeat(1f, 1f, TimerScheduler.Forever, () => runs++);
        for (var i = 0; i < 50; i++)
        {
            scheduler.Update(1f);
        }

        scheduler.Cancel(handle);
        scheduler.Update(1f);

        Assert.Equal(50, runs);
        Assert.False(scheduler.IsActive(handle));
        Assert.Equal(0, scheduler.ActiveCount);
    }

    [Fact]
    public void CancellingInsideACallbackIsSafe()
    {
        // Both handles are captured before they are assigned; the callback first runs in Update,
        // when both are set.
        TimerHandle? later = null;
        TimerHandle? self = null;
        self = scheduler.Repeat(0f, 0f, TimerScheduler.Forever, () =>
        {
            calls.Add("self");
            scheduler.Cancel(self);
            scheduler.Cancel(later);
        });
        later = scheduler.Once(0f, () => calls.Add("later"));

        scheduler.Update(0.1f);
        scheduler.Update(0.1f);

        // The later timer was due in the same update but was cancelled before its turn, so it must
        // not fire.
        Assert.Equal(["self"], calls);
        Assert.Equal(0, scheduler.ActiveCount);
    }

    [Fact]
    public void TimersArmedInACallbackWaitForTheNextUpdate()
    {
        var handle = new TimerHandle();
        scheduler.Once(handle, 0f, () =>
        {
            calls.Add("first");
            // Arms the very handle whose callback is running, so finishing this run must not clear
            // the new timer.
            scheduler.Once(handle, 0f, () => calls.Add("rearmed"));
            scheduler.Once(0f, () => calls.Add("new"));
        });

        scheduler.Update(0.1f);
        Assert.Equal(["first"], calls);
        scheduler.Update(0.1f);
        Assert.Equal(["first", "rearmed", "new"], calls);
    }

    [Fact]
    public void ArmingAnActiveHandleReplacesItsTimer()
    {
        var handle = scheduler.Once(1f, () => calls.Add("old"));
        scheduler.Once(handle, 2f, () => calls.Add("new"));

        scheduler.Update(1.5f);
        // At 1.5 s the old timer would have been due, but arming the handle again dropped it; the
        // new one comes at 2 s.
        Assert.Empty(calls);
        scheduler.Update(0.5f);
        Assert.Equal(["new"], calls);
    }

    [Fact]
    public void SameFrameTimersFireInArmOrderAndAThrowDoesNotStopTheRest()
    {
        using var log = new LogCapture();
        // The delays fall while the arming order rises, so the expected a, c shows that arming
        // order decides and not the due time.
        scheduler.Once(0.5f, () => calls.Add("a"));
        scheduler.Once(0.2f, () => throw new InvalidOperationException("bad timer"));
        scheduler.Once(0.1f, () => calls.Add("c"));

        scheduler.Update(1f);

        Assert.Equal(["a", "c"], calls);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void ReusedHandlesAllocateNothingPerFrame()
    {
        // The handle and the delegate are made once and reused, which is what keeps re-arming free
        // of allocations.
        var handle = new TimerHandle();
        var runs = 0;
        Action callback = () => runs++;
        scheduler.Repeat(handle, 0.1f, 0.1f, TimerScheduler.Forever, callback);
        scheduler.Update(0.1f);

        CastCacheWarmUp.RunIfCollected();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            scheduler.Update(0.05f);
            if (i % 100 == 0)
            {
                scheduler.Repeat(handle, 0.1f, 0.1f, TimerScheduler.Forever, callback);
            }
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 1000 updates of 0.05 s are 50 s, or about 500 runs at 0.1 s. The ten re-arms restart the
        // wait and can cost some, hence the loose bound.
        Assert.True(runs > 400);
    }
}
