/*
 * Exercises the routine scheduler through components on a headless host, with time moving on when
 * a test steps it. Iterator helpers append tagged entries to a list that the test shares with
 * them, and the assertions compare that list with the exact order expected. A routine runs to its
 * first yield inside StartRoutine, so its opening entries appear before any frame; later entries
 * come from the frame pass or the end-of-frame pass. Tests clear the list between phases, so each
 * comparison covers the latest steps alone.
 */
using System.Collections;
using Engine.Core;
using Engine.Headless;
using Engine.Routines;
using Engine.Timing;

namespace Engine.Tests.Routines;

public sealed class RoutineTests
{
    /// <summary>
    /// Three routines differ in nothing but their wait, so the log shows which clock each wait
    /// follows. Steps of 0.25 against waits of 0.5 add up exactly in binary floating point, so a
    /// wait ends on the second step and not a frame later through rounding.
    /// </summary>
    [Fact]
    public void ScaledWaitsHoldUnderTimeScaleZeroWhileRealWaitsAndNextFrameYieldsRun()
    {
        using var host = HeadlessHost.Start();
        var runner = new SceneObject("runner").AddComponent<Runner>();
        var log = new List<string>();
        runner.StartRoutine(Steps(log, "scaled", new WaitForSeconds(0.5f)));
        runner.StartRoutine(Steps(log, "real", new WaitForRealSeconds(0.5f)));
        runner.StartRoutine(Steps(log, "frame", null));
        // The begin entries are already there because StartRoutine runs a routine as far as its
        // first yield before returning.
        Assert.Equal(["scaled.begin", "real.begin", "frame.begin"], log);

        // From here scaled time stands still: after two 0.25 steps the real wait has its 0.5 s,
        // while the scaled one has gained nothing.
        Time.TimeScale = 0f;
        log.Clear();
        host.Step(0.25f);
        Assert.Equal(["frame.end"], log);
        host.Step(0.25f);
        Assert.Equal(["frame.end", "real.end"], log);
        // Thirty more frames pass real time but add no scaled time, so the scaled wait must still
        // be holding.
        host.StepFrames(30);
        Assert.DoesNotContain("scaled.end", log);

        // The scaled wait starts from zero progress: 0.25 is too little, and the second step
        // brings it to 0.5.
        Time.TimeScale = 1f;
        host.Step(0.25f);
        Assert.DoesNotContain("scaled.end", log);
        host.Step(0.25f);
        Assert.Contains("scaled.end", log);
    }

    [Fact]
    public void NestedRoutinesRunToTheirEndBeforeTheOuterResumes()
    {
        using var host = HeadlessHost.Start();
        var runner = new SceneObject("runner").AddComponent<Runner>();
        var log = new List<string>();
        // Creating the enumerator runs none of its body; inner.begin is logged when the outer
        // routine yields it.
        var inner = Steps(log, "inner", null);
        runner.StartRoutine(Outer(log, inner));
        Assert.Equal(["outer.begin", "inner.begin"], log);
        host.StepFrames(1);
        // The inner end and the outer's next entry fall in the same frame: finishing a nested
        // routine costs no extra frame.
        Assert.Equal(["outer.begin", "inner.begin", "inner.end", "outer.after-inner"], log);

        // A handle yielded from elsewhere is waited for as well.
        log.Clear();
        var other = runner.StartRoutine(Steps(log, "other", new WaitForSeconds(0.1f)));
        var waiting = runner.StartRoutine(WaitFor(log, other));
        // Four frames must cover the 0.1 s wait and also the resumption of the routine waiting on
        // its handle.
        host.StepFrames(4);
        Assert.Equal(["other.begin", "other.end", "waited"], log);
        Assert.True(waiting.IsDone);
    }

    [Fact]
    public void ConditionCustomAndEndOfFrameWaits()
    {
        using var host = HeadlessHost.Start();
        var runner = new SceneObject("runner").AddComponent<Plain>();
        var log = new List<string>();
        // The lambda captures the variable itself, so setting it to true later is seen the next
        // time the condition is polled.
        var open = false;
        var gate = new Gate();
        runner.StartRoutine(Steps(log, "until", new WaitUntil(() => open)));
        runner.StartRoutine(Steps(log, "custom", gate));
        runner.StartRoutine(Steps(log, "eof", WaitForEndOfFrame.Instance));
        // The log is attached after the starts and then cleared, which leaves out the three begin
        // entries.
        runner.Log = log;
        log.Clear();

        host.StepFrames(1);
        // The end-of-frame waiter resumes after LateUpdate, while the two closed conditions keep
        // their routines waiting.
        Assert.Equal(["runner.LateUpdate", "eof.end"], log);
        open = true;
        gate.Waiting = false;
        log.Clear();
        host.StepFrames(1);
        // Condition and custom waits are polled before LateUpdate, and the routines resume in the
        // order they were started.
        Assert.Equal(["until.end", "custom.end", "runner.LateUpdate"], log);
    }

    [Fact]
    public void EndOfFrameWaitersStopStartAndSwitchWaitsDuringTheirOwnPass()
    {
        using var host = HeadlessHost.Start();
        var runner = new SceneObject("runner").AddComponent<Plain>();
        var log = new List<string>();
        // Both handles are declared ahead because the stopper's lambda captures them; it reads
        // late in the second pass, by which time it has been assigned.
        Routine? late = null;
        Routine? early = null;
        early = runner.StartRoutine(EveryEndOfFrame(log, "early", null));

        // The stopper runs between the two it stops: one already stepped this pass, one still to come.
        runner.StartRoutine(EveryEndOfFrame(log, "stopper", n =>
        {
            // The count n is the number of the pass. In pass 2 early has already logged early.2,
            // while late is still to come, so late.2 must be missing from the log.
            if (n == 2)
            {
                runner.StopRoutine(early!);
                runner.StopRoutine(late!);
                runner.StartRoutine(EveryEndOfFrame(log, "started", null));
            }
        }));
        late = runner.StartRoutine(EveryEndOfFrame(log, "late", null));
        var switching = runner.StartRoutine(Switching(log));
        log.Clear();

        host.StepFrames(1);
        Assert.Equal(["early.1", "stopper.1", "late.1", "switch.eof"], log);
        log.Clear();
        host.StepFrames(1);
        // The switching routine resumes from its null yield in the normal frame pass, hence
        // switch.next ahead of the end-of-frame entries. It then joins the end-of-frame waiters
        // again and comes last among them.
        Assert.Equal(["switch.next", "early.2", "stopper.2", "switch.eof"], log);
        log.Clear();

        // The routine started in the pass waits for the next frame's end; the stopped ones never step again.
        // Waiters resume in the order they began to wait.
        host.StepFrames(1);
        Assert.Equal(["switch.next", "stopper.3", "started.1", "switch.eof"], log);
        // The three ways of stopping overlap, so the checks below see just their joint result: two
        // silent frames and finished handles.
        runner.StopRoutine(nameof(Switching));
        runner.StopRoutine(switching);
        runner.StopAllRoutines();
        log.Clear();
        host.StepFrames(2);
        Assert.Empty(log);
        Assert.True(early!.IsDone && late!.IsDone && switching.IsDone);
    }

    [Fact]
    public void AnEndOfFrameWaiterThatThrowsEndsAndTheOthersStillStep()
    {
        using var host = HeadlessHost.Start();
        var runner = new SceneObject("runner").AddComponent<Plain>();
        var log = new List<string>();
        // The callback runs after the entry is logged, so failing.2 appears before the exception
        // ends the routine. The other waiter must still step in that same pass, giving after.2,
        // and again in the third, giving after.3.
        var failing = runner.StartRoutine(EveryEndOfFrame(log, "failing", n =>
        {
            if (n == 2)
            {
                throw new InvalidOperationException("end-of-frame step failed");
            }
        }));
        runner.StartRoutine(EveryEndOfFrame(log, "after", null));
        host.StepFrames(3);
        Assert.True(failing.IsDone);
        Assert.True(Log.HasCaptured(LogLevel.Error, "end-of-frame step failed"));
        Assert.Equal(["failing.1", "after.1", "failing.2", "after.2", "after.3"], log);
    }

    [Fact]
    public void StartAsRoutineAndStoppingByHandleNameAndAll()
    {
        using var host = HeadlessHost.Start();
        var runner = new SceneObject("runner").AddComponent<Runner>();
        var log = new List<string>();
        // The log is set before the first frame, and Start has not run yet at that point, so
        // start.begin is captured.
        runner.Log = log;
        host.StepFrames(1);
        // Start returns an enumerator that is run as a routine: its first part comes before
        // LateUpdate in frame one, and the rest resumes before LateUpdate in frame two.
        Assert.Equal(["start.begin", "runner.LateUpdate"], log);
        host.StepFrames(1);
        Assert.Equal(["start.begin", "runner.LateUpdate", "start.end", "runner.LateUpdate"], log);

        // Detaching the log silences the runner's LateUpdate; Start has finished by now, so
        // nothing else is lost.
        runner.Log = null;
        log.Clear();
        var plain = runner.SceneObject.AddComponent<Plain>();
        plain.NamedLog = log;
        runner.StartRoutine(Forever(log, "other component"));
        var byHandle = runner.StartRoutine(Forever(log, "handle"));
        var enumerator = Forever(log, "enumerator");
        runner.StartRoutine(enumerator);
        // Starting by name finds the method on the component it is called on and passes the
        // argument to it, which shows as named:arg.
        plain.StartRoutine(nameof(Plain.Named), "arg");
        Assert.Equal(["other component", "handle", "enumerator", "named:arg"], log);
        runner.StopRoutine(byHandle);
        runner.StopRoutine(enumerator);
        // This asks the runner to stop a name that was started on the other component. Routines
        // belong to the component that started them, so named:arg goes on ticking.
        runner.StopRoutine(nameof(Plain.Named));
        log.Clear();
        host.StepFrames(1);
        Assert.Equal(["other component", "named:arg"], log);

        plain.StopRoutine(nameof(Plain.Named));
        plain.StartRoutine(Forever(log, "a"));
        plain.StartRoutine(Forever(log, "b"));
        // Stopping everything on one component ends a and b but leaves the runner's routine on the
        // same object alive.
        plain.StopAllRoutines();
        log.Clear();
        host.StepFrames(1);
        Assert.Equal(["other component"], log);
    }

    /// <summary>
    /// Each row removes or disables the owner in a different way; deactivating or destroying the
    /// object ends the routine, whereas disabling the component does not.
    /// </summary>
    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("disable component")]
    public void RoutinesEndWithTheirObjectButNotWithADisabledComponent(string what)
    {
        using var host = HeadlessHost.Start();
        var runner = new SceneObject("runner").AddComponent<Runner>();
        var log = new List<string>();
        var routine = runner.StartRoutine(Forever(log, "tick"));
        switch (what)
        {
            case "deactivate":
                runner.SceneObject.SetActive(false);
                break;
            case "destroy":
                EngineObject.Destroy(runner.SceneObject);
                break;
            default:
                runner.Enabled = false;
                break;
        }

        // One frame passes before the log is cleared, so the count covers two full frames after
        // the change: two ticks if the routine lives, none if it ended.
        host.StepFrames(1);
        log.Clear();
        host.StepFrames(2);
        var keepsRunning = what == "disable component";
        Assert.Equal(keepsRunning ? 2 : 0, log.Count);
        Assert.Equal(!keepsRunning, routine.IsDone);

        // Activating the object again must not revive the routine that ended with it.
        if (what == "deactivate")
        {
            runner.SceneObject.SetActive(true);
            host.StepFrames(1);
            Assert.Empty(log);
        }
    }

    [Fact]
    public void ARoutineThatThrowsIsLoggedAndEnds()
    {
        using var host = HeadlessHost.Start();
        var runner = new SceneObject("runner").AddComponent<Runner>();
        var routine = runner.StartRoutine(Throws());
        // The first frame resumes the routine and makes it throw; the second shows that the host
        // can go on stepping.
        host.StepFrames(2);
        Assert.True(routine.IsDone);
        Assert.True(Log.HasCaptured(LogLevel.Error, "routine failed"));
    }

    /// <summary>
    /// Yields the wait object unchanged, so one helper serves every kind of wait; null means resume
    /// in the next frame.
    /// </summary>
    private static IEnumerator Steps(List<string> log, string name, object? wait)
    {
        log.Add(name + ".begin");
        yield return wait;
        log.Add(name + ".end");
    }

    private static IEnumerator Outer(List<string> log, IEnumerator inner)
    {
        log.Add("outer.begin");
        yield return inner;
        log.Add("outer.after-inner");
    }

    private static IEnumerator WaitFor(List<string> log, Routine other)
    {
        yield return other;
        log.Add("waited");
    }

    /// <summary>
    /// Logs before yielding, so it leaves one entry when started and one more for each frame it is
    /// resumed.
    /// </summary>
    private static IEnumerator Forever(List<string> log, string name)
    {
        while (true)
        {
            log.Add(name);
            yield return null;
        }
    }

    /// <summary>
    /// Waits before logging, so starting it leaves no entry, and n counts the end-of-frame passes
    /// it has been through. The callback runs inside the routine's own step, which lets a test
    /// stop, start or throw in the middle of a pass.
    /// </summary>
    private static IEnumerator EveryEndOfFrame(List<string> log, string name, Action<int>? each)
    {
        for (var n = 1; ; n++)
        {
            yield return WaitForEndOfFrame.Instance;
            log.Add(name + "." + n);
            each?.Invoke(n);
        }
    }

    // Alternates between the end-of-frame wait and the next frame's pass.
    private static IEnumerator Switching(List<string> log)
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            log.Add("switch.eof");
            yield return null;
            log.Add("switch.next");
        }
    }

    private static IEnumerator Throws()
    {
        // The yield moves the exception out of StartRoutine and into a frame step.
        yield return null;
        throw new InvalidOperationException("routine failed");
    }

    /// <summary>
    /// A wait the test opens by hand: it holds for as long as Waiting stays true.
    /// </summary>
    private sealed class Gate : CustomWait
    {
        public bool Waiting { get; set; } = true;

        public override bool KeepWaiting => Waiting;
    }

    private sealed class Plain : Component
    {
        public List<string>? Log { get; set; }

        /// <summary>
        /// Kept apart from Log so that a test can record the named routine without LateUpdate
        /// entries mixed in.
        /// </summary>
        public List<string>? NamedLog { get; set; }

        public IEnumerator Named(string arg)
        {
            while (true)
            {
                NamedLog?.Add("named:" + arg);
                yield return null;
            }
        }

        protected override void LateUpdate() => Log?.Add("runner.LateUpdate");
    }

    private sealed class Runner : Component
    {
        public List<string>? Log { get; set; }

        /// <summary>
        /// The returned enumerator is what makes the engine run Start as a routine rather than as a
        /// plain call.
        /// </summary>
        protected override IEnumerator? Start() => StartSteps();

        protected override void LateUpdate() => Log?.Add("runner.LateUpdate");

        private IEnumerator StartSteps()
        {
            Log?.Add("start.begin");
            yield return null;
            Log?.Add("start.end");
        }
    }
}
