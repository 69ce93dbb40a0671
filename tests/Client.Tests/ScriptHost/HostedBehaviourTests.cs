/*
 * Drives script classes through their engine-side adapter: waking, lookup, messages, pointer
 * events and the cached entry objects of ScriptRuntimeManager. A test places a behaviour with Add,
 * as at run time, or with Stored, as scene data does, then acts on the engine object and reads
 * counters from the script instance. The two ways differ: a behaviour added at run time carries no
 * stored type name, which matters for lookups by name. Log captures stand as evidence where the
 * expected outcome is an error without an exception.
 */
using Client.Foundation;
using Client.ScriptHost;
using Engine.Core;
using Engine.Input;
using Engine.Ui;

namespace Client.Tests.ScriptHost;

public sealed class HostedBehaviourTests : HostedScriptTest
{
    [Fact]
    public void AddedEntryScriptWakesThroughTheAdapterAndLaunches()
    {
        var main = Add("GameMain");

        Assert.Equal("GameMain", main.HotInstance!.GetType().FullName);
        Assert.True(Log.HasCaptured(LogLevel.Info, "[GameMain] Awake"));
        Assert.True(Log.HasCaptured(LogLevel.Info, "[GameMain] OnEnable"));
        // The script registers itself while waking, yet the property answers with the adapter that
        // hosts it, not the bare script object.
        Assert.Same(main, ScriptRuntimeManager.GameMainObj);

        ScriptRuntimeManager.Invoke(ScriptRuntimeManager.GameMainObj!, [new("Launch", InvokeType.Method)]);
        // Launch runs before any frame, so two steps give exactly two updates, and Start has
        // finished by then.
        Host.StepFrames(2);

        Assert.Equal(true, Read(main, "launched"));
        Assert.Equal(2, Read(main, "updates"));
        Assert.True(Log.HasCaptured(LogLevel.Info, "[GameMain] Start finished"));
        ScriptRuntimeManager.InitGameData();
        Assert.Equal(true, Read(main, "gameDataReady"));
    }

    [Fact]
    public void UnknownOrProgramNamesAreNotHosted()
    {
        var go = new SceneObject("Nothing");
        Assert.Null(HotComponenetHelper.AddComponent(go, "NoSuchType"));
        Assert.Null(HotComponenetHelper.AddComponent(go, "Client.Battle.Model.PropertyMgr"));
        // A refused name must leave no empty adapter on the object. The second name belongs to the
        // program and not to the script domain, and is refused as well.
        Assert.Empty(go.GetComponents<HotBehaviourAdapter>());
        Assert.True(Log.HasCaptured(LogLevel.Error, "NoSuchType"));
    }

    [Fact]
    public void StoredNameNotLoadedIsLoggedAndRetriedAtTheNextWake()
    {
        var behaviour = Stored("NoSuchType", new SceneObject("UnknownNamed"));

        Assert.Null(behaviour.HotInstance);
        Assert.True(Log.HasCaptured(LogLevel.Error, "无法找到类型脚本:NoSuchType   ->Name:UnknownNamed"));
        Assert.Equal("null", behaviour.ToString());

        // Cleared so that the next match can only come from the second Wake; the first failure
        // logged the same text.
        Log.ClearCaptured();
        behaviour.Wake();
        Assert.True(Log.HasCaptured(LogLevel.Error, "无法找到类型脚本:NoSuchType"));
    }

    [Fact]
    public void DisabledAtWakeGetsItsValuesButNeitherWakesNorJoinsTheHub()
    {
        var go = new SceneObject("Disabled");
        go.SetActive(false);
        var behaviour = go.AddComponent<HotBehaviourAdapter>();
        behaviour.dllBehaviourTypeName = "HubProbe";
        // Set before activation, because activating the object is what triggers the wake.
        behaviour.Enabled = false;
        go.SetActive(true);

        // Creating the instance and filling its fields happen even while disabled. The script's
        // Awake and the update hub wait, so awakes is 0 and no hub exists.
        Assert.NotNull(behaviour.HotInstance);
        Assert.Equal(-1, Read(behaviour, "lastLevel"));
        Assert.Equal(0, Read(behaviour, "awakes"));
        Assert.Null(UpdateMethodEvent.Existing);

        // A later wake while enabled completes the step.
        behaviour.Enabled = true;
        behaviour.Wake();
        Assert.Equal(1, Read(behaviour, "awakes"));
    }

    [Fact]
    public void LookupsByStoredNameAndByType()
    {
        var go = new SceneObject("Both");
        var first = Stored("HotDerived", go);
        var second = Stored("HotDerived", go);
        // Added last and by type name at run time, which makes it the one behaviour here without a
        // stored name.
        var runtime = Add("HotBase", go);
        var derived = ScriptRuntimeManager.appdomain!.GetType("HotDerived")!;
        var baseType = ScriptRuntimeManager.appdomain!.GetType("HotBase")!;

        // Lookup by string accepts a derived type: first is stored as HotDerived and still answers
        // to HotBase.
        Assert.Same(first, HotComponenetHelper.GetComponent(go, "HotBase"));
        Assert.Same(first, HotComponenetHelper.GetComponent(go, "HotDerived"));
        Assert.Same(first, HotComponenetHelper.GetComponent(go, derived));
        // Lookup by Type is exact. The two HotDerived behaviours come earlier on the object but
        // are passed over for the real HotBase.
        Assert.Same(runtime, HotComponenetHelper.GetComponent(go, baseType));

        HotComponenetHelper.DestroyComponent(go, "HotBase");
        // Destroyed components are checked after a frame has run. Both HotDerived behaviours go,
        // since destroying by name matches base types too.
        Host.StepFrames(1);
        Assert.False(first.IsAlive);
        Assert.False(second.IsAlive);
        Assert.True(runtime.IsAlive); // added at run time: it carries no stored name
    }

    [Fact]
    public void MessagesReachTheScriptByName()
    {
        var probe = Add("MessageProbe");
        var go = probe.SceneObject;

        go.SendMessage("OnPlayAudio");
        go.SendMessage("OnHover", true);
        go.SendMessage("OnKey", Key.Space);
        Assert.Equal(1, Read(probe, "plays"));
        Assert.Equal(true, Read(probe, "lastHover"));
        Assert.Equal(Key.Space, Read(probe, "lastKey"));

        // The static send leaves the toolkit and own messages to the engine's delivery.
        HotBehaviourAdapter.SendMessage(go.Transform, "OnPlayAudio", null);
        // Still 1 from the engine's own send above, so the static call did not deliver the message
        // a second time.
        Assert.Equal(1, Read(probe, "plays"));

        HotBehaviourAdapter.SendMessage(go.Transform, "Ping", 5);
        Assert.Equal(5, Read(probe, "lastPing"));
        HotBehaviourAdapter.SendMessage(go.Transform, "Ping", null);
        Assert.Null(Read(probe, "lastPing"));
        HotBehaviourAdapter.SendMessage(go.Transform, "NoSuchMethod", 1);
        // Counts the sends with 5 and with null. The unknown method neither throws nor adds to the
        // count.
        Assert.Equal(2, Read(probe, "pings"));

        Assert.Equal("MessageProbe says hi", probe.ToString());
        Assert.Equal("GameMain", Add("GameMain").ToString());
    }

    [Fact]
    public void PointerEventsGoThroughForwardersOnlyForPointerMethods()
    {
        var go = new SceneObject("Pointers");
        var one = Add("PointerProbe", go);
        var two = Add("PointerProbe", go);

        var clicks = go.GetComponents<PointerClickEvent>();
        // Each PointerProbe gets its own click forwarder, in the order the scripts were added, so
        // clicks[0] serves one and clicks[1] serves two.
        Assert.Equal(2, clicks.Length);
        Assert.Empty(go.GetComponents<PointerDownEvent>());
        // The script does handle OnDrop, but as a message carrying a scene object and not as a
        // pointer event, so no forwarder is made for it.
        Assert.Empty(go.GetComponents<DropEvent>());

        clicks[0].OnPointerClick(new PointerEvent());
        clicks[1].OnPointerClick(new PointerEvent());
        clicks[1].OnPointerClick(new PointerEvent());
        Assert.Equal(1, Read(one, "clicks"));
        Assert.Equal(2, Read(two, "clicks"));

        // The toolkit's drop message of the same name still reaches it.
        var dragged = new SceneObject("Dragged");
        go.SendMessage("OnDrop", dragged);
        Assert.Same(dragged, Read(one, "lastDropped"));

        one.Enabled = false;
        // A forwarder follows its own adapter: disabled with it, destroyed with it, while the
        // other script's forwarder lives on.
        Assert.False(clicks[0].Enabled);
        EngineObject.Destroy(one);
        Host.StepFrames(1);
        Assert.False(clicks[0].IsAlive);
        Assert.True(clicks[1].IsAlive);

        // A forwarder with no script behind it must ignore the click; an exception here would fail
        // the test, so no assertion follows.
        var bare = go.AddComponent<PointerClickEvent>();
        bare.OnPointerClick(new PointerEvent());
    }

    [Fact]
    public void AThrowingPointerMethodIsLoggedWithItsScriptAndTheEventSystemGoesOn()
    {
        var go = new SceneObject("Pointers");
        // Added before the probe so that its forwarder is called first and the failure comes ahead
        // of the healthy script.
        var thrower = Add("HubThrower", go);
        var probe = Add("PointerProbe", go);

        foreach (var forwarder in go.GetComponents<PointerClickEvent>())
        {
            forwarder.OnPointerClick(new PointerEvent());
        }

        // The counter rose before the exception, so the method really ran. The loop has no try
        // block, which means the forwarder itself has to contain the failure.
        Assert.Equal(1, Read(thrower, "clicks"));
        Assert.Equal(1, Read(probe, "clicks"));
        Assert.True(Log.HasCaptured(LogLevel.Error, "HubThrower.OnPointerClick"));
    }

    [Fact]
    public void EntryObjectCacheAndTheOwnerTest()
    {
        // Reads a counter in the script that goes up with each fetch of the pool, making cache
        // hits visible: two property reads should cost one fetch.
        var reads = () => (int)ScriptRuntimeManager.Invoke("DataPool", [new("reads", InvokeType.Field)])!;
        var main = Add("GameMain");

        Assert.Same(main, ScriptRuntimeManager.GameMainObj);
        var pool = ScriptRuntimeManager.DataPoolObj;
        Assert.Same(pool, ScriptRuntimeManager.DataPoolObj);
        Assert.Equal(1, reads());
        Assert.Same(ScriptRuntimeManager.SceneMgrObj, ScriptRuntimeManager.SceneMgrObj);
        Assert.NotNull(ScriptRuntimeManager.AccontModelObj);
        Assert.NotNull(ScriptRuntimeManager.ClientPacketMgrObj);
        Assert.NotNull(ScriptRuntimeManager.GGameMsgProcessObj);

        // A new entry object (a restart of the script's game) makes every cache fetch again.
        EngineObject.DestroyImmediate(main);
        var next = Add("GameMain");
        Assert.Same(next, ScriptRuntimeManager.GameMainObj);
        Assert.Same(pool, ScriptRuntimeManager.DataPoolObj);
        // The pool is the same object as before, so identity alone would not reveal the refetch;
        // the counter going from 1 to 2 does.
        Assert.Equal(2, reads());
    }

    [Fact]
    public void UnhostedEntryObjectIsFetchedOnEveryReadWhileOtherCachesHold()
    {
        var plain = ScriptRuntimeManager.CreateInstance("GameMain");
        // Passing an argument with a field access writes the field; the same call without one
        // reads it. Here it registers an entry object that has no adapter.
        ScriptRuntimeManager.Invoke("GameMain", [new("Instance", InvokeType.Field, [plain])]);

        Assert.Same(plain, ScriptRuntimeManager.GameMainObj);
        Assert.Null(ScriptRuntimeManager.m_GameMain is HotBehaviourAdapter ? "cached" : null);
        _ = ScriptRuntimeManager.DataPoolObj;
        _ = ScriptRuntimeManager.DataPoolObj;
        // Two reads of the pool cost one fetch, so an entry object without an adapter does not
        // defeat the other caches.
        Assert.Equal(1, ScriptRuntimeManager.Invoke("DataPool", [new("reads", InvokeType.Field)]));

        // A resource manager that is not hosted reads as none, a hosted one as its behaviour.
        ScriptRuntimeManager.Invoke("ResourcesInstantiateManager", [new("Instance", InvokeType.Property, [ScriptRuntimeManager.CreateInstance("ResourcesInstantiateManager")])]);
        Assert.Null(ScriptRuntimeManager.ResourcesInstantiateManager);
        // Waking the hosted manager replaces the plain instance set above, and the property then
        // returns its adapter instead of null.
        var hosted = Add("ResourcesInstantiateManager");
        Assert.Same(hosted, ScriptRuntimeManager.ResourcesInstantiateManager);
    }
}
