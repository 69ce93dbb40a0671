/*
 * Plays the tweens and delayed actions of EnumRoutine on a headless engine and checks what their
 * callbacks receive. A test opens a HeadlessHost first, starts routines with callbacks that
 * collect values and count completions, steps frames, then reads what was collected. Time passes
 * only through the stepped frames, and Run turns seconds into frames at 30 a second. Start maps a
 * Kind to the matching tween, so one table can cover them all.
 */
using System.Numerics;
using Client.Story;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;
using Engine.Timing;

namespace Client.Tests.Story;

public sealed class EnumRoutineTests
{
    /// <summary>
    /// The ends differ only in X, so the tests can judge a tween by that one component.
    /// </summary>
    private static readonly Vector3 Begin = Vector3.Zero;
    private static readonly Vector3 End = new(10f, 0f, 0f);

    public enum Kind
    {
        Move,
        Lerp,
        Linear,
        Uniformly,
        Exp,
        SlowFastSlow,
    }

    // From (0,0,0) to (10,0,0) at 30 frames a second: (kind, duration or speed, force, seconds) -> x after that time and completions.
    [Theory]
    [InlineData(Kind.Move, 1f, 0f, 0.5f, 5f, 0.34f, 0)]
    [InlineData(Kind.Move, 1f, 0f, 2f, 10f, 0.34f, 1)]
    [InlineData(Kind.Move, 0f, 0f, 0.1f, 10f, 0f, 1)]
    [InlineData(Kind.Linear, 20f, 0f, 0.25f, 5f, 0.7f, 0)]
    [InlineData(Kind.Linear, 20f, 0f, 1f, 10f, 0f, 1)]
    [InlineData(Kind.Lerp, 3f, 0f, 0.5f, 7.7f, 0.6f, 0)]
    [InlineData(Kind.Lerp, 3f, 0f, 3f, 10f, 0f, 1)]
    [InlineData(Kind.Lerp, 0f, 0f, 40f, 10f, 0f, 1)]
    [InlineData(Kind.Uniformly, 0f, 0f, 5f, 0f, 0f, 0)]
    [InlineData(Kind.Uniformly, 0f, 20f, 1.5f, 10f, 0f, 1)]
    [InlineData(Kind.Uniformly, 10f, -20f, 2f, 2.5f, 0.4f, 1)]
    [InlineData(Kind.Exp, 1f, 2f, 5f, 10f, 0f, 1)]
    [InlineData(Kind.SlowFastSlow, 1f, 2f, 10f, 10f, 0f, 1)]
    public void TweenValueAfterTime(Kind kind, float durationOrSpeed, float force, float seconds, float x, float tolerance, int completions)
    {
        // Uniformly with speed 10 and force -20 shows why the end is not always reached: the
        // motion stops after 10² / (2 × 20) = 2.5 units and still completes once. With speed 0 and
        // force 0 it stays at 0 and does not complete.
        using var host = HeadlessHost.Start();
        var values = new List<Vector3>();
        var done = 0;
        Start(kind, durationOrSpeed, force, values.Add, () => done++);
        Run(host, seconds);
        Assert.NotEmpty(values);
        // The 0.34 of the Move rows is one frame's step, 10 / 30 ≈ 0.333, because the value falls
        // on whole frames. Rows with tolerance 0 demand the exact number.
        Assert.InRange(values[^1].X, x - tolerance, x + tolerance);
        Assert.Equal(completions, done);
    }

    [Fact]
    public void MoveDeliversBeginFirstAndTheFormulaValueLast()
    {
        using var host = HeadlessHost.Start();
        var values = new List<Vector3>();
        var done = 0;
        // Unlike tweens that end exactly on End, this one may deliver a last value up to one
        // frame's step (0.333) past it, hence the upper bound 10.34.
        EnumRoutine.Instance.ToMove(Begin, End, 1f, 0f, values.Add, () => done++);
        Run(host, 2f);
        Assert.Equal(Begin, values[0]);
        Assert.InRange(values[^1].X, 10f, 10.34f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void ColourFadeWaitsItsDelayThenMovesEveryChannel()
    {
        using var host = HeadlessHost.Start();
        var values = new List<Color>();
        var done = 0;
        EnumRoutine.Instance.ToColor(new Color(0f, 1f, 0f, 1f), new Color(1f, 0f, 0.5f, 0f), 1f, 0.5f, values.Add, () => done++);
        // 12 of the 15 delay frames: nothing is delivered while waiting, not even the first
        // colour.
        Run(host, 0.4f);
        Assert.Empty(values);
        // Frame 30 is 0.5 s after the delay, half of the 1 s fade. Blue only runs from 0 to 0.5,
        // so its half is about 0.25.
        Run(host, 0.6f);
        var half = values[^1];
        Assert.InRange(half.R, 0.4f, 0.6f);
        Assert.InRange(half.G, 0.4f, 0.6f);
        Assert.InRange(half.B, 0.2f, 0.3f);
        Assert.InRange(half.A, 0.4f, 0.6f);
        Assert.Equal(0, done);
        Run(host, 1f);
        Assert.Equal(1, done);
        Assert.InRange(values[^1].R, 1f, 1.04f);
    }

    [Fact]
    public void SlowFastSlowPassesTheMiddleAndStartsTheSecondHalfFromItsSpeed()
    {
        using var host = HeadlessHost.Start();
        var values = new List<Vector3>();
        var speeds = new List<float>();
        EnumRoutine.Instance.ToUniformlyExp_Slow_Fast_Slow(Begin, End, 1f, 2f, values.Add, speeds.Add);
        Run(host, 10f);
        // IndexOf compares exactly, so this finds the middle only if the tween delivers precisely
        // (5, 0, 0) and not just a value near it.
        var middle = values.IndexOf(new Vector3(5f, 0f, 0f));
        Assert.True(middle > 0, "the first half ends on the middle point");

        // Accelerating up to the middle (whose last step overshoots, then delivers the middle), decelerating after it.
        var late = values[middle - 2].X - values[middle - 3].X;
        var after = values[middle + 1].X - values[middle].X;
        Assert.True(values[1].X - values[0].X < late);
        // Had the second half started from rest, its first step would be tiny; at least 80% of the
        // last full step shows that the speed was carried over.
        Assert.True(after > late * 0.8f);
        Assert.True(values[^2].X - values[^3].X < after);
        Assert.Equal(End, values[^1]);
        Assert.Single(speeds);
    }

    [Fact]
    public void ExpFromRestStartsWithFrameTimeTimesForce()
    {
        using var host = HeadlessHost.Start();
        // A frame runs before the tween starts; the start and the reading of Time.DeltaTime below
        // then fall in the same frame and use the same dt. At 1/30 s the expected first value is 2
        // / 900 ≈ 0.00222.
        host.StepFrames(1);
        var values = new List<Vector3>();
        EnumRoutine.Instance.ToUniformly_Exp(Begin, End, 0f, 2f, values.Add, null);

        // The first step runs at once with curSpeed = dt × 2.
        var dt = Time.DeltaTime;
        Assert.Equal(dt * dt * 2f, values[0].X, 5);
    }

    [Fact]
    public void StoppedHandlesNeverCompleteNorUpdateAgain()
    {
        using var host = HeadlessHost.Start();
        var routine = EnumRoutine.Instance;
        var counts = new int[4];
        // One counter is shared by the three tweens, so a single one that kept running would
        // change it.
        var updates = 0;
        var move = routine.ToMove(Begin, End, 1f, 0f, _ => updates++, () => counts[0]++);
        var sfs = routine.ToUniformlyExp_Slow_Fast_Slow(Begin, End, 1f, 2f, _ => updates++, _ => counts[1]++);
        var color = routine.ToColor(Color.White, Color.White with { A = 0f }, 1f, 0f, _ => updates++, () => counts[2]++);
        var delay = routine.DelayAction(() => counts[3]++, 0.5f);
        // Ten frames are 0.33 s, before the 0.5 s delay and the 1 s tweens can finish, so the
        // handles are stopped while still running.
        host.StepFrames(10);
        routine.StopRoutine(move);
        routine.StopRoutine(sfs);
        routine.StopRoutine(color);
        routine.StopRoutine(delay!);
        var seen = updates;
        host.StepFrames(400);
        Assert.Equal(seen, updates);
        Assert.Equal([0, 0, 0, 0], counts);
    }

    /// <summary>
    /// A timed tween advances by scaled time and stands still at scale 0, while the lerp moves on
    /// by a small amount per frame that does not depend on it.
    /// </summary>
    [Fact]
    public void TimeScaleZeroHoldsTimedTweensWhileLerpCreeps()
    {
        using var host = HeadlessHost.Start();
        var moves = new List<Vector3>();
        var lerps = new List<Vector3>();
        EnumRoutine.Instance.ToMove(Begin, End, 1f, 0f, moves.Add, null);
        EnumRoutine.Instance.ToLerp(Begin, End, 3f, 0f, lerps.Add, null);
        host.StepFrames(5);
        Time.TimeScale = 0f;
        // The snapshots are taken one frame after the scale drops, so the comparison covers only
        // frames that ran wholly at scale 0.
        host.StepFrames(1);
        var held = moves[^1];
        var crept = lerps[^1];
        host.StepFrames(10);
        // The scale is static, so it is restored before the asserts; a failing one then cannot
        // leave later tests with a stopped clock.
        Time.TimeScale = 1f;
        Assert.Equal(held, moves[^1]);
        Assert.True(moves.Count > 6);
        // A creep of about 0.01 units a frame gives 0.1 over ten frames. The bounds allow from
        // four slightly smaller steps (0.036) to ten slightly larger ones (0.11).
        Assert.InRange(lerps[^1].X - crept.X, 0.009f * 4, 0.011f * 10);
    }

    [Fact]
    public void DelayActionRunsAtOnceWithoutDelayAndLaterWithOne()
    {
        using var host = HeadlessHost.Start();
        var ran = 0;
        // With no delay the action runs inside the call and there is no handle to stop, so the
        // result is null. Any wait, even 0.001 s, lasts until a later frame.
        Assert.Null(EnumRoutine.Instance.DelayAction(() => ran++, 0f));
        Assert.Equal(1, ran);
        Assert.NotNull(EnumRoutine.Instance.DelayAction(() => ran++, 0.001f));
        Assert.Equal(1, ran);
        host.StepFrames(1);
        Assert.Equal(2, ran);

        // Without an action a routine still waits and does nothing.
        Assert.NotNull(EnumRoutine.Instance.DelayAction(null, 0f));
    }

    [Fact]
    public void HostSurvivesClearingTheKeptRegistryAndIsRemadeWhenDestroyed()
    {
        using var host = HeadlessHost.Start();
        var first = EnumRoutine.Instance;
        Assert.Equal("EnumCoroutine", first.SceneObject.Name);
        Client.Foundation.SceneObjectExtension.ClearKeptObjects();
        host.StepFrames(1);
        Assert.Same(first, EnumRoutine.Instance);
        EngineObject.Destroy(first.SceneObject);
        // The frame lets the destruction take effect before Instance is read again and has to make
        // a new host.
        host.StepFrames(1);
        Assert.NotSame(first, EnumRoutine.Instance);
    }

    /// <summary>
    /// Nothing steps the returned routines, so the null check has to happen in the call itself and
    /// not on a first step.
    /// </summary>
    [Fact]
    public void RequiredUpdateCallbacksAreArgumentErrors()
    {
        using var host = HeadlessHost.Start();
        Assert.Throws<ArgumentNullException>(() => EnumRoutine.ChangeLerp(Begin, End, 1f, 0f, null!, null));
        Assert.Throws<ArgumentNullException>(() => EnumRoutine.ChangeLinear_Speed(Begin, End, 1f, null!, null));
        Assert.Throws<ArgumentNullException>(() => EnumRoutine.ChangeUniformly_Exp(Begin, End, 1f, 1f, null!, null));
    }

    /// <summary>
    /// The meaning of p depends on the kind: a duration for Move, a rate or starting speed for
    /// others. Force reaches only the last three, whose completion callbacks also take a value that
    /// is dropped here to fit the common Action.
    /// </summary>
    private static void Start(Kind kind, float p, float force, Action<Vector3> update, Action done)
    {
        var r = EnumRoutine.Instance;
        _ = kind switch
        {
            Kind.Move => r.ToMove(Begin, End, p, 0f, update, done),
            Kind.Lerp => r.ToLerp(Begin, End, p, 0f, update, done),
            Kind.Linear => r.ToLinear_Speed(Begin, End, p, update, done),
            Kind.Uniformly => r.ToUniformly(Begin, End, p, force, update, _ => done()),
            Kind.Exp => r.ToUniformly_Exp(Begin, End, p, force, update, _ => done()),
            _ => r.ToUniformlyExp_Slow_Fast_Slow(Begin, End, p, force, update, _ => done()),
        };
    }

    /// <summary>
    /// Rounds rather than truncates, so a float product just under a whole number does not lose a
    /// frame. Halves go to even: 0.25 s is 7.5 frames and becomes 8.
    /// </summary>
    private static void Run(HeadlessHost host, float seconds) => host.StepFrames((int)MathF.Round(seconds * 30f));
}
