/*
 * Checks the messaging services that depend on a running world: the default timer scheduler,
 * driven by frames, and the facade's component managers, which live on scene objects. The host is
 * started before each test and disposed after it, because the scheduler and the time scale are
 * static state. Time passes only through StepFrames.
 */
using Engine.Core;
using Engine.Headless;
using Engine.Messaging;
using Engine.Timing;

namespace Engine.Tests.Messaging;

public sealed class FrameDrivenServicesTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheDefaultSchedulerRunsOnScaledFrameTime()
    {
        var fired = 0;
        TimerScheduler.Default.Once(0.5f, () => fired++);

        Time.TimeScale = 0f;
        host.StepFrames(60);
        Assert.Equal(0, fired);

        Time.TimeScale = 1f;
        host.StepFrames(14);
        // Fourteen frames must stay below 0.5 s and sixteen must reach it, which holds for a frame
        // step between about 0.031 and 0.036 s.
        Assert.Equal(0, fired);
        host.StepFrames(2);
        Assert.Equal(1, fired);
        Assert.NotNull(SceneObject.Find(TimerSchedulerDriver.ObjectName));
    }

    [Fact]
    public void ANewWorldDropsThePendingTimers()
    {
        var fired = 0;
        TimerScheduler.Default.Repeat(0.1f, 0.1f, TimerScheduler.Forever, () => fired++);
        host.StepFrames(3);

        // Starting another host while the first is still undisposed must already empty the default
        // scheduler.
        using var next = HeadlessHost.Start();
        Assert.Equal(0, TimerScheduler.Default.ActiveCount);
        next.StepFrames(30);
        // The three frames before the switch last about 0.1 s, so the timer may have fired once or
        // not yet.
        Assert.True(fired <= 1);
    }

    [Fact]
    public void ComponentManagersLiveOnTheHostObject()
    {
        var facade = new TestFacade();
        var first = facade.AddManager<Marker>("FxSpawnMgr");
        // Adding under a name already in use returns the existing manager.
        Assert.Same(first, facade.AddManager<Marker>("FxSpawnMgr"));
        Assert.Equal(Facade.ManagerHostName, first.SceneObject.Name);

        var host2 = new SceneObject("CameraControl");
        // Managers added from here on are attached to this object instead of the default host
        // object.
        facade.AppGameManager = host2;
        var second = facade.AddManager<Marker>("LiHuiSpawnMgr");
        Assert.Same(host2, second.SceneObject);

        facade.AddManager("plain", "first");
        facade.AddManager("plain", "second");
        Assert.Equal("first", facade.GetManager<string>("plain"));
        // Asking for a manager with the wrong type gives null, not a cast exception.
        Assert.Null(facade.GetManager<Marker>("plain"));

        facade.RemoveManager("LiHuiSpawnMgr");
        // A frame is stepped before the check, so the test does not depend on the component dying
        // at once. Its scene object must survive.
        host.StepFrames(1);
        Assert.False(second.IsAlive);
        Assert.True(host2.IsAlive);
        Assert.Null(facade.GetManager<Marker>("LiHuiSpawnMgr"));
        facade.RemoveManager("never added");
    }

    private sealed class TestFacade : Facade;

    private sealed class Marker : Component;
}
