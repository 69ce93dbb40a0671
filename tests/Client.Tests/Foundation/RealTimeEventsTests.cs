/*
 * Drives timed callbacks frame by frame: RealTimeEventManager, which ignores the time scale, and
 * Delay, which hides its object for a while. A real-time event runs its frame callback on each
 * step and its end callback once when due, then leaves the manager's list. Tests advance time only
 * through the headless host and record callbacks in calls, so the order can be compared exactly.
 * The expected numbers fit a default frame of 1/30 second.
 */
using Client.Foundation;
using Engine.Core;
using Engine.Headless;
using Engine.Timing;

namespace Client.Tests.Foundation;

public sealed class RealTimeEventsTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly List<string> calls = [];

    public void Dispose() => host.Dispose();

    [Fact]
    public void DelayZeroRunsTheFrameCallbackThenTheEndCallbackOnTheNextLaterFrame()
    {
        var manager = RealTimeEventManager.Instance;
        var data = manager.AddTimeEvent(0f, () => calls.Add("end"), () => calls.Add("frame"));
        Assert.True(data.isActive);

        // An event is due only once real time has passed its end, so with delay 0 this step runs
        // just the frame callback.
        host.Step(0f);      // real time has not moved: not yet due
        Assert.Equal(["frame"], calls);
        host.Step(0.01f);
        Assert.Equal(["frame", "frame", "end"], calls);
        Assert.False(data.isActive);
        Assert.Empty(manager.list);
    }

    [Fact]
    public void TimeScaleZeroDoesNotHoldRealTimeEvents()
    {
        Time.TimeScale = 0f;
        var data = RealTimeEventManager.Instance.AddTimeEvent(1f, () => calls.Add("end"), null);
        host.StepFrames(29);
        Assert.Empty(calls);
        // After 29 frames about 0.967 of the 1 second has passed, leaving about 0.033. Two more
        // frames take it below zero and fire the event.
        Assert.InRange(data.leftTime, 0.01f, 0.05f);
        host.StepFrames(2);
        Assert.Equal(["end"], calls);
        Assert.True(data.leftTime < 0);
    }

    [Fact]
    public void LaterEventsFireFirstWithinAFrameAndEventsAddedByACallbackWaitAFrame()
    {
        var manager = RealTimeEventManager.Instance;
        manager.AddTimeEvent(0.1f, () =>
        {
            calls.Add("first added");
            manager.AddTimeEvent(0f, () => calls.Add("added by callback"), null);
        }, null);
        manager.AddTimeEvent(0.1f, () => calls.Add("second added"), null);

        // Both events are due in this step, and the one added last runs first. The event added by
        // the callback has delay 0 but still waits for the next step.
        host.Step(0.2f);
        Assert.Equal(["second added", "first added"], calls);
        host.Step(0.01f);
        Assert.Equal("added by callback", calls[^1]);
    }

    [Fact]
    public void CancelAndReleaseStopCallbacks()
    {
        var manager = RealTimeEventManager.Instance;
        // Kept in a variable because release matches the delegate: the same instance must be
        // passed again. The new lambda given to ReleaseTimeEvent below matches nothing and must do
        // no harm.
        Action end = () => calls.Add("released end");
        var cancelled = manager.AddTimeEvent(0.1f, () => calls.Add("cancelled end"), () => calls.Add("cancelled frame"));
        var released = manager.AddTimeEvent(0.1f, end, () => calls.Add("released frame"));
        manager.ReleaseTimeEvent(() => calls.Add("unknown"), null);

        cancelled.Cancel();
        // The end callback alone finds the event, even though it also has a frame callback and
        // null is passed for that.
        manager.ReleaseTimeEvent(end, null);
        host.StepFrames(10);

        Assert.Empty(calls);
        Assert.False(cancelled.isActive);
        Assert.False(released.isActive);
        Assert.Empty(manager.list);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndTheOthersRun()
    {
        using var log = new LogCapture();
        var manager = RealTimeEventManager.Instance;
        manager.AddTimeEvent(0f, () => calls.Add("early"), null);
        // Added last, so it runs first; early being recorded shows that the exception doesn't end
        // the loop. The second step and the single error show that the failed event isn't retried.
        manager.AddTimeEvent(0f, () => throw new InvalidOperationException("late"), null);
        host.Step(0.1f);
        host.Step(0.1f);

        Assert.Equal(["early"], calls);
        Assert.Single(log.Errors);
        Assert.Empty(manager.list);
    }

    [Fact]
    public void TheManagerIsOneKeptObjectFoundOrMade()
    {
        // IsExist only looks and makes nothing, unlike Instance, which creates the manager when
        // none is found.
        Assert.False(RealTimeEventManager.IsExist());
        var manager = RealTimeEventManager.Instance;
        Assert.True(RealTimeEventManager.IsExist());
        Assert.Same(manager, RealTimeEventManager.Instance);
        Assert.Equal(RealTimeEventManager.ObjectName, manager.SceneObject.Name);
        // Living in the kept scene lets the manager and its pending events outlast a scene change.
        Assert.Same(SceneManager.KeptScene, manager.SceneObject.Scene);

        EngineObject.Destroy(manager.SceneObject);
        host.StepFrames(1);
        Assert.False(RealTimeEventManager.IsExist());
        Assert.NotSame(manager, RealTimeEventManager.Instance);
    }

    [Fact]
    public void DelayHidesItsObjectForItsGameTime()
    {
        var shown = new SceneObject("shown");
        var delay = shown.AddComponent<Delay>();
        delay.delayTime = 0.5f;
        // The first frame starts the timer and hides the object. 14 more frames are about 0.47
        // seconds, still short of 0.5, and 16 are about 0.53.
        host.StepFrames(1);
        Assert.False(shown.ActiveSelf);

        host.StepFrames(14);
        Assert.False(shown.ActiveSelf);
        host.StepFrames(2);
        Assert.True(shown.ActiveSelf);
    }

    [Fact]
    public void DisablingADelayWhileItsTimerRunsCancelsIt()
    {
        var shown = new SceneObject("shown");
        var delay = shown.AddComponent<Delay>();
        host.StepFrames(1);
        // The object is hidden by now, yet its timer still runs; without that it would never be
        // shown again.
        Assert.True(delay.handle.IsActive);

        shown.SetActive(true);      // shown early by someone else
        delay.Enabled = false;
        Assert.False(delay.handle.IsActive);
        // Hidden by hand, so a timer that had survived the disabling would show the object again
        // during the next 60 frames.
        shown.SetActive(false);
        host.StepFrames(60);
        Assert.False(shown.ActiveSelf);
    }

    [Fact]
    public void DestroyingAHiddenDelayDropsItsTimer()
    {
        var shown = new SceneObject("shown");
        var delay = shown.AddComponent<Delay>();
        host.StepFrames(1);
        // The object is already hidden here, so this covers dropping the timer on destruction
        // rather than on disabling.
        EngineObject.Destroy(shown);
        host.StepFrames(1);

        Assert.False(delay.handle.IsActive);
        host.StepFrames(60);
    }
}
