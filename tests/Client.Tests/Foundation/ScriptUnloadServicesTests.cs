/*
 * Checks what happens in the host's shared services when the script domain is dropped, and how
 * list removal treats script objects and their peers. The messenger, the facade, the timers and
 * the real-time event list are process-wide, so the class resets the first two before and after
 * each test. A headless host is started before the constructor body runs and is disposed last. The
 * unload test registers things from script and host code, drops the domain, and compares the
 * counts before and after.
 */
using Client.Foundation;
using Client.ScriptHost;
using Client.Tests.ScriptHost;
using Engine.Core;
using Engine.Headless;
using Engine.Messaging;

namespace Client.Tests.Foundation;

public sealed class ScriptUnloadServicesTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public ScriptUnloadServicesTests()
    {
        Messenger.Clear();
        AppFacade.Reset();
    }

    public void Dispose()
    {
        // The domain goes first, while the services that its release works on are still there, and
        // the host goes last.
        ScriptSample.Drop();
        Messenger.Clear();
        AppFacade.Reset();
        host.Dispose();
    }

    [Fact]
    public void DroppingTheScriptDomainReleasesItsListenersViewsManagersAndTimers()
    {
        // This listener belongs to the host. It shares the "pause" message with the script's
        // listener, so the count must go from 2 to 1 on the drop, not to 0.
        Action hostListener = () => { };
        Messenger.AddListener("pause", hostListener);
        ScriptSample.Load();
        ScriptRuntimeManager.Invoke("ServiceProbe", [ScriptSample.Method("Listen")]);
        RealTimeEventManager.Instance.AddTimeEvent(10f, ScriptAction(), null);
        Assert.Equal(2, Messenger.ListenerCount("pause"));
        Assert.Equal(1, AppFacade.Instance.Controller.ViewCount("hL"));
        Assert.Equal(1, TimerScheduler.Default.ActiveCount);

        ScriptSample.Drop();

        Assert.Equal(1, Messenger.ListenerCount("pause"));
        Assert.Equal(0, Messenger.ListenerCount("zp"));
        Assert.Equal(0, AppFacade.Instance.Controller.ViewCount("hL"));
        Assert.False(AppFacade.Instance.HasManager("scriptManager"));
        Assert.Equal(0, TimerScheduler.Default.ActiveCount);
        Assert.Empty(RealTimeEventManager.Instance.list);
    }

    /// <summary>
    /// Equality by value would remove the twin, since it equals the point and stands first. Removal
    /// must go by identity, with a peer counting as the object it stands for, and it takes out one
    /// entry per call.
    /// </summary>
    [Fact]
    public void RemoveMatchesScriptObjectsAndTheirPeersByIdentity()
    {
        ScriptSample.Load();
        var point = Activator.CreateInstance(ScriptRuntimeManager.appdomain!.GetType("HotPoint")!, 1, 2)!;
        var twin = Activator.CreateInstance(point.GetType(), 1, 2)!;
        Assert.Equal(point, twin);   // equal in value, yet another object

        var list = new List<object> { twin, new Peer(point), point };
        Assert.True(CollectionHelper.Remove(list, point));   // the peer standing for the point comes first
        Assert.Equal(2, list.Count);
        Assert.Same(twin, list[0]);
        Assert.Same(point, list[1]);

        var peerList = new List<object> { twin, point };
        Assert.True(CollectionHelper.Remove(peerList, new Peer(point)));
        Assert.Equal([twin], peerList);
        // A peer that stands for nothing matches nothing. The next call fails too, because the
        // point is already gone and the equal twin doesn't count.
        Assert.False(CollectionHelper.Remove(peerList, new Peer(null)));
        Assert.False(CollectionHelper.Remove(peerList, new Peer(point)));
    }

    /// <summary>
    /// Binds a delegate to a new script object, so the timer's callback belongs to the script
    /// domain. Call it while the domain is loaded, since the type is looked up there.
    /// </summary>
    private static Action ScriptAction()
    {
        var probe = Activator.CreateInstance(ScriptRuntimeManager.appdomain!.GetType("ServiceProbe")!)!;
        return probe.GetType().GetMethod("OnPause")!.CreateDelegate<Action>(probe);
    }

    private sealed class Peer(object? instance) : IHotInstancePeer
    {
        public object? HotInstance => instance;
    }
}
