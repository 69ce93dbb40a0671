/*
 * Pins down when destruction takes effect and which callbacks still run, using Recorder components
 * that write their calls to a list. Several recorders share one list so that the order across
 * objects can be compared as a whole. Most tests step past the start-up frame and clear the list
 * first, leaving only the calls around the destruction.
 */
using Engine.Core;
using Engine.Headless;

namespace Engine.Tests.Core;

public sealed class DestroyTests
{
    [Fact]
    public void DestroyDuringUpdateTakesEffectAtFrameEndWithChildrenDisabledThenDestroyed()
    {
        using var host = HeadlessHost.Start();
        var calls = new List<string>();
        var killer = new SceneObject("killer").AddComponent<Recorder>();
        var victim = new SceneObject("victim");
        var child = new SceneObject("child");
        child.Transform.SetParent(victim.Transform);
        // Inactive while the recorders are added, so both have their shared list and tag before
        // activation brings their first callbacks.
        victim.SetActive(false);
        victim.AddComponent<Recorder>().Init(calls, "victim");
        child.AddComponent<Recorder>().Init(calls, "child");
        victim.SetActive(true);
        host.StepFrames(1);
        calls.Clear();

        // The killer was created first and updates before the victim, yet the victim's own Update
        // is still expected. The killer was not given the shared list, so its calls do not show up
        // there.
        killer.OnUpdate = _ => EngineObject.Destroy(victim);
        host.StepFrames(1);

        // Still called in the frame of the request, then torn down: every OnDisable, then every OnDestroy.
        Assert.Equal(
            ["victim.Update", "child.Update", "victim.LateUpdate", "child.LateUpdate", "victim.OnDisable", "child.OnDisable", "victim.OnDestroy", "child.OnDestroy"],
            calls);
        Assert.True(EngineObject.IsNone(victim));
        Assert.True(EngineObject.IsNone(child));
        Assert.Null(child.GetComponent<Recorder>());
        Assert.Null(SceneObject.Find("victim"));

        calls.Clear();
        // OnUpdate is still set, so the killer asks again in each of these frames to destroy an
        // object that is already gone; that must cause no further callbacks.
        host.StepFrames(2);
        Assert.Empty(calls);
    }

    [Fact]
    public void ComponentsAddedOrDestroyedImmediatelyDuringAPassAreHandledSafely()
    {
        using var host = HeadlessHost.Start();
        var calls = new List<string>();
        var first = new SceneObject("first").AddComponent<Recorder>().Init(calls, "first");
        var second = new SceneObject("second");
        second.SetActive(false);
        second.AddComponent<Recorder>().Init(calls, "second");
        second.SetActive(true);
        host.StepFrames(1);
        calls.Clear();

        Recorder? added = null;
        first.OnUpdate = r =>
        {
            // Clears itself first, so the destroying and adding happen in one frame only.
            r.OnUpdate = null;
            // Takes effect inside the call: second is disabled and destroyed at once and gets no
            // Update, although its turn in this pass was still to come.
            EngineObject.DestroyImmediate(second);
            added = r.SceneObject.AddComponent<Recorder>();
            // Awake and OnEnable have already run inside AddComponent, before the shared list is
            // set, which is why the expected calls lack them.
            added.Calls = calls;
            added.Tag = "added";
        };
        host.StepFrames(1);
        Assert.Equal(["first.Update", "second.OnDisable", "second.OnDestroy", "first.LateUpdate"], calls);

        calls.Clear();
        host.StepFrames(1);
        // A component added during a pass waits for the next frame, where its Start comes before
        // every Update.
        Assert.Equal(["added.Start", "first.Update", "added.Update", "first.LateUpdate", "added.LateUpdate"], calls);
    }

    [Fact]
    public void DelayedDestroyWaitsForScaledTime()
    {
        using var host = HeadlessHost.Start();
        var obj = new SceneObject("timed");
        EngineObject.Destroy(obj, 0.5f);
        host.Step(0.25f);
        Assert.True(obj.IsAlive);
        // At scale 0 the 1 s step adds nothing to the delay. The count is 0.25 + 0 + 0.25 = 0.5,
        // so the object dies on the last step.
        Engine.Timing.Time.TimeScale = 0f;
        host.Step(1f);
        Assert.True(obj.IsAlive);
        Engine.Timing.Time.TimeScale = 1f;
        host.Step(0.25f);
        Assert.False(obj.IsAlive);
    }

    [Fact]
    public void DestroyingAComponentLeavesTheObjectAndATransformCannotBeDestroyed()
    {
        using var host = HeadlessHost.Start();
        var obj = new SceneObject("obj");
        var r = obj.AddComponent<Recorder>();
        EngineObject.Destroy(r);
        EngineObject.Destroy(obj.Transform);
        host.StepFrames(1);
        Assert.True(obj.IsAlive);
        Assert.False(r.IsAlive);
        Assert.Null(obj.GetComponent<Recorder>());
        // Destroy was requested before the first frame, yet Start, Update and LateUpdate still
        // run, because the removal waits for the end of that frame.
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy"], r.Calls);
        Assert.True(obj.Transform.IsAlive);
        Assert.True(Log.HasCaptured(LogLevel.Error, "transform cannot be destroyed"));
        Assert.True(EngineObject.IsNone(null));
    }
}
