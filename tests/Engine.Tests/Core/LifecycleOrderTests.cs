/*
 * Pins down which lifecycle hooks run and in what order, using Recorder components that log their
 * calls. The first test plays a named scenario and splits the log into stretches, which are
 * compared with a compact text form. The other two check the order of whole passes over several
 * components, with fixed steps and scaled time, and that an exception in one Update does not stop
 * the rest. Hooks such as Awake and OnEnable run inside the call that triggers them, while Start
 * and the update hooks need a stepped frame.
 */
using Engine.Core;
using Engine.Headless;
using Engine.Timing;

namespace Engine.Tests.Core;

public sealed class LifecycleOrderTests
{
    // Each case: what happens around the frames, then the calls expected per stretch between marks.
    [Theory]
    [InlineData("two frames", "Awake OnEnable | Start Update LateUpdate | Update LateUpdate")]
    [InlineData("added to inactive, activated later", "- | - | Awake OnEnable | Start Update LateUpdate")]
    [InlineData("disabled then enabled", "Awake OnEnable | Start Update LateUpdate | OnDisable | OnEnable | Update LateUpdate")]
    [InlineData("disabled before Start", "Awake OnEnable OnDisable | - | OnEnable | Start Update LateUpdate")]
    [InlineData("deactivated", "Awake OnEnable | Start Update LateUpdate | OnDisable | - | -")]
    [InlineData("destroyed", "Awake OnEnable | Start Update LateUpdate | Update LateUpdate OnDisable OnDestroy | - | -")]
    [InlineData("destroyed while never woken", "- | - | -")]
    public void CallsFollowTheLifecycle(string scenario, string expected)
    {
        using var host = HeadlessHost.Start();
        var obj = new SceneObject("probe");
        // The object must be off before the component is added, because AddComponent on an active
        // object runs Awake and OnEnable at once.
        if (scenario.StartsWith("added to inactive", StringComparison.Ordinal) || scenario == "destroyed while never woken")
        {
            obj.SetActive(false);
        }

        var r = obj.AddComponent<Recorder>();
        var frames = new List<string>();
        // Closes a stretch: the calls since the last mark become one entry without their "r." tag,
        // so "r.Start r.Update" turns into "Start Update", and a stretch without calls becomes
        // "-". Clearing the log keeps a call from being counted twice.
        void Mark()
        {
            frames.Add(r.Calls.Count == 0 ? "-" : string.Join(' ', r.Calls).Replace("r.", string.Empty, StringComparison.Ordinal));
            r.Calls.Clear();
        }

        // Each case leaves out its last Mark, because the one after the switch closes the final
        // stretch for all of them.
        switch (scenario)
        {
            case "two frames":
                Mark();
                host.StepFrames(1);
                Mark();
                host.StepFrames(1);
                break;
            case "added to inactive, activated later":
                Mark();
                host.StepFrames(1);
                Mark();
                obj.SetActive(true);
                Mark();
                host.StepFrames(1);
                break;
            case "disabled then enabled":
                Mark();
                host.StepFrames(1);
                Mark();
                // OnDisable comes from this assignment; the frame after it adds nothing while the
                // component is disabled, so the stretch holds that one call.
                r.Enabled = false;
                host.StepFrames(1);
                Mark();
                r.Enabled = true;
                Mark();
                host.StepFrames(1);
                break;
            case "disabled before Start":
                // Awake and OnEnable already ran inside AddComponent, so OnDisable joins them in
                // the first stretch, and Start stays pending until a frame finds the component
                // enabled.
                r.Enabled = false;
                Mark();
                host.StepFrames(1);
                Mark();
                r.Enabled = true;
                Mark();
                host.StepFrames(1);
                break;
            case "deactivated":
                Mark();
                host.StepFrames(1);
                Mark();
                obj.SetActive(false);
                Mark();
                host.StepFrames(1);
                Mark();
                host.StepFrames(1);
                break;
            case "destroyed":
                Mark();
                host.StepFrames(1);
                Mark();
                // Destroy takes effect late in the next frame: the component still gets Update and
                // LateUpdate there, followed by OnDisable and OnDestroy.
                EngineObject.Destroy(obj);
                host.StepFrames(1);
                Mark();
                host.StepFrames(1);
                Mark();
                host.StepFrames(1);
                break;
            case "destroyed while never woken":
                Mark();
                EngineObject.Destroy(obj);
                host.StepFrames(1);
                Mark();
                // Activating a destroyed object wakes nothing, and since the component never woke,
                // its destruction ran no OnDestroy either.
                obj.SetActive(true);
                break;
            default:
                // Stops a misspelled scenario name from passing through with no steps played.
                throw new ArgumentException(scenario);
        }

        Mark();
        Assert.Equal(expected, string.Join(" | ", frames));
    }

    [Fact]
    public void LateUpdateRunsAfterEveryUpdateAndFixedStepsFollowScaledTime()
    {
        using var host = HeadlessHost.Start();
        Time.FixedDeltaTime = 0.25f;
        var calls = new List<string>();
        var root = new SceneObject("root");
        // Kept inactive while the children are set up, so that the shared log and tags are in
        // place before the first Awake.
        root.SetActive(false);
        foreach (var tag in new[] { "a", "b" })
        {
            var child = new SceneObject(tag);
            child.Transform.SetParent(root.Transform);
            child.AddComponent<Recorder>().Init(calls, tag).RecordFixed = true;
        }

        root.SetActive(true);
        // A step of 0.5 with a fixed step of 0.25 gives two full FixedUpdate passes, which come
        // after Start and before Update.
        host.Step(0.5f);
        Assert.Equal(
            ["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"],
            calls);

        calls.Clear();
        // Scaled time stands still, so no fixed step falls due, while Update and LateUpdate still
        // run once per frame.
        Time.TimeScale = 0f;
        host.Step(0.5f);
        Assert.Equal(["a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], calls);
    }

    [Fact]
    public void ThrowingUpdateIsLoggedAndTheRestOfThePassRuns()
    {
        using var host = HeadlessHost.Start();
        var calls = new List<string>();
        // The failing object is created first so that its Update throws before the good one has
        // had its turn.
        new SceneObject("bad").AddComponent<Recorder>().Init(calls, "bad").OnUpdate = _ => throw new InvalidOperationException("boom");
        new SceneObject("good").AddComponent<Recorder>().Init(calls, "good");
        host.StepFrames(1);
        Assert.Contains("good.Update", calls);
        Assert.Contains("good.LateUpdate", calls);
        Assert.True(Log.HasCaptured(LogLevel.Error, "boom"));
    }
}
