using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Rendering;
using Engine.Routines;
using Engine.Timing;

namespace Engine.Tweening;

/// <summary>
/// A time-based value tween as a routine: waits its delay (always, also when it is 0 or less), then each step delivers
/// begin + (end − begin) × (game time since the start) / duration to the update callback and waits for the end of
/// the frame, until that interval reaches the duration; then the completion runs. The last value is not clamped.
/// A step under a time scale of exactly 0 first waits one frame (once). A duration of 0 or less delivers the end at
/// once. Start it on a component or yield it from a routine; stopping its routine stops it. Main thread only.
/// </summary>
/// <remarks>
/// The routine scheduler resumes it through <see cref="ResumeAtEndOfFrame"/> without the enumerator calls, so a
/// frame of many tweens costs little more than the callbacks themselves.
/// </remarks>
public sealed class TimedValueTween : IEnumerator
{
    // Waiting 0 s and waiting less both resume at the next frame's pass: one wait serves them all.
    private static readonly WaitForSeconds NoDelay = new(0f);

    private readonly Vector4 begin;
    private readonly Vector4 distance;
    private readonly float duration;
    private readonly Action<Vector3>? vectorUpdate;
    private readonly Action<Color>? colorUpdate;
    private readonly Action? onComplete;
    private readonly WaitForSeconds delayWait;
    private float timer;
    private Stage stage;

    private TimedValueTween(Vector4 begin, Vector4 end, float duration, float delay, Action<Vector3>? vectorUpdate, Action<Color>? colorUpdate, Action? onComplete)
    {
        // No division by a zero length: such a tween delivers its end as its only value.
        this.begin = duration > 0f ? begin : end;
        distance = duration > 0f ? end - begin : Vector4.Zero;
        this.duration = duration;
        this.vectorUpdate = vectorUpdate;
        this.colorUpdate = colorUpdate;
        this.onComplete = onComplete;
        delayWait = delay > 0f ? new WaitForSeconds(delay) : NoDelay;
    }

    private enum Stage
    {
        Created,
        Delaying,
        Paused,
        Stepping,
        Ended,
    }

    /// <summary>What the tween waits for: its delay, one frame under a zero time scale, or the end of the frame.</summary>
    public object? Current => stage switch
    {
        Stage.Delaying => delayWait,
        Stage.Stepping => WaitForEndOfFrame.Instance,
        _ => null,
    };

    /// <summary>A vector tween (position, scale); <paramref name="update"/> and <paramref name="onComplete"/> may be null.</summary>
    public static TimedValueTween Of(Vector3 begin, Vector3 end, float duration, float delay, Action<Vector3>? update, Action? onComplete) =>
        new(new Vector4(begin, 0f), new Vector4(end, 0f), duration, delay, update, null, onComplete);

    /// <summary>A colour tween, channel by channel; <paramref name="update"/> and <paramref name="onComplete"/> may be null.</summary>
    public static TimedValueTween Of(Color begin, Color end, float duration, float delay, Action<Color>? update, Action? onComplete) =>
        new(new Vector4(begin.R, begin.G, begin.B, begin.A), new Vector4(end.R, end.G, end.B, end.A), duration, delay, null, update, onComplete);

    public bool MoveNext()
    {
        switch (stage)
        {
            case Stage.Created:
                stage = Stage.Delaying;
                return true;
            case Stage.Delaying:
                timer = Time.TimeSinceStart;
                break;
            case Stage.Paused:
                // The one frame a zero time scale waits is over: the step is taken without checking again.
                return Step();
            case Stage.Stepping:
                break;
            default:
                return false;
        }

        if (Time.TimeScale == 0f)
        {
            stage = Stage.Paused;
            return true;
        }

        return Step();
    }

    public void Reset() => throw new NotSupportedException();

    /// <summary>
    /// The scheduler's resume at the end of the frame: <see cref="MoveNext"/> followed by the question whether
    /// <see cref="Current"/> is the end of the frame again. 0: ended; 1: waits for the end of the frame; 2: waits for
    /// something else.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int ResumeAtEndOfFrame()
    {
        if (stage == Stage.Stepping && Time.TimeScale != 0f)
        {
            return Step() ? 1 : 0;
        }

        return !MoveNext() ? 0 : stage == Stage.Stepping ? 1 : 2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Step()
    {
        var interval = Time.TimeSinceStart - timer;
        var value = duration > 0f ? begin + (distance * (interval / duration)) : begin;
        if (vectorUpdate is not null)
        {
            vectorUpdate(new Vector3(value.X, value.Y, value.Z));
        }
        else
        {
            colorUpdate?.Invoke(new Color(value.X, value.Y, value.Z, value.W));
        }

        if (interval >= duration)
        {
            stage = Stage.Ended;
            onComplete?.Invoke();
            return false;
        }

        stage = Stage.Stepping;
        return true;
    }
}
