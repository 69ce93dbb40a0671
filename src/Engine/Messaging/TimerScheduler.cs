using Engine.Core;

namespace Engine.Messaging;

/// <summary>
/// One-shot and repeating timers on scaled game time: <see cref="Update"/> advances the clock by the frame's scaled
/// delta, so a time scale of 0 holds every timer. Timers due in the same frame fire in the order they were armed; a
/// timer armed during an update is first considered in the next one; cancelling or re-arming any timer from inside a
/// callback is safe. A callback that throws is logged and the others still run. Main thread only.
/// </summary>
public sealed class TimerScheduler
{
    /// <summary>Repeat count meaning "until cancelled".</summary>
    public const int Forever = -1;

    // Frame deltas are floats: 19.9f + 0.1f falls short of 20 by a few millionths, which must still count as due.
    private const double DueTolerance = 1e-5;

    // Room for the timers of a battle's units from the start: the lists reach their size in the middle of a fight.
    private const int TimersAhead = 256;

    private readonly List<TimerHandle> timers = new(TimersAhead);
    private readonly List<TimerHandle> armedDuringUpdate = new(TimersAhead);
    private long step;
    private bool updating;

    /// <summary>The scheduler of the running world, advanced every frame with the scaled frame time.</summary>
    public static TimerScheduler Default { get; } = new();

    /// <summary>Seconds of game time this scheduler has advanced.</summary>
    public double Now { get; private set; }

    /// <summary>How many timers are pending.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var timer in timers)
            {
                count += timer.Active ? 1 : 0;
            }

            foreach (var timer in armedDuringUpdate)
            {
                count += timer.Active ? 1 : 0;
            }

            return count;
        }
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="seconds"/> of game time; gives a new handle.</summary>
    public TimerHandle Once(float seconds, Action callback) => Once(new TimerHandle(), seconds, callback);

    /// <summary>Arms <paramref name="handle"/> to call <paramref name="callback"/> once after <paramref name="seconds"/>.</summary>
    public TimerHandle Once(TimerHandle handle, float seconds, Action callback) =>
        Arm(handle, seconds, 0, 1, callback);

    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="first"/> seconds, then every <paramref name="interval"/>
    /// seconds, <paramref name="count"/> times in all (<see cref="Forever"/> or any negative count: until cancelled).
    /// </summary>
    public TimerHandle Repeat(float first, float interval, int count, Action callback) =>
        Repeat(new TimerHandle(), first, interval, count, callback);

    /// <summary>Arms <paramref name="handle"/> with a repeating timer (see the other overload).</summary>
    public TimerHandle Repeat(TimerHandle handle, float first, float interval, int count, Action callback) =>
        Arm(handle, first, interval, count < 0 ? Forever : count, callback);

    /// <summary>Cancels the timer of <paramref name="handle"/>; nothing happens for none or an idle handle.</summary>
    public void Cancel(TimerHandle? handle)
    {
        if (handle is null || handle.Owner != this)
        {
            return;
        }

        handle.Active = false;
        handle.Callback = null;
        handle.Generation++;
    }

    /// <summary>Whether <paramref name="handle"/> has a pending timer on this scheduler.</summary>
    public bool IsActive(TimerHandle? handle) => handle is not null && handle.Owner == this && handle.Active;

    /// <summary>Cancels the timers whose callback comes from <paramref name="assembly"/> (before it unloads).</summary>
    public void CancelOwnedBy(System.Reflection.Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        foreach (var timer in timers)
        {
            if (timer.Active && DelegateOwnership.IsFrom(timer.Callback, assembly))
            {
                Cancel(timer);
            }
        }

        foreach (var timer in armedDuringUpdate)
        {
            if (timer.Active && DelegateOwnership.IsFrom(timer.Callback, assembly))
            {
                Cancel(timer);
            }
        }
    }

    /// <summary>Drops every timer.</summary>
    public void Clear()
    {
        foreach (var timer in timers)
        {
            Release(timer);
        }

        foreach (var timer in armedDuringUpdate)
        {
            Release(timer);
        }

        timers.Clear();
        armedDuringUpdate.Clear();
    }

    /// <summary>Advances game time by <paramref name="deltaTime"/> seconds (already scaled) and fires what is due.</summary>
    public void Update(float deltaTime)
    {
        if (updating)
        {
            return;
        }

        updating = true;
        step++;
        if (deltaTime > 0)
        {
            Now += deltaTime;
        }

        try
        {
            var count = timers.Count;
            for (var i = 0; i < count; i++)
            {
                Fire(timers[i]);
            }
        }
        finally
        {
            Compact();
            updating = false;
        }
    }

    private TimerHandle Arm(TimerHandle handle, float delay, float interval, int count, Action callback)
    {
        ArgumentNullException.ThrowIfNull(handle);
        ArgumentNullException.ThrowIfNull(callback);
        if (handle.Owner is not null && handle.Owner != this)
        {
            handle.Owner.Cancel(handle);
            if (handle.Listed)
            {
                throw new InvalidOperationException("The timer handle is still held by another scheduler.");
            }
        }

        if (this == Default)
        {
            TimerSchedulerDriver.Ensure();
        }

        handle.Owner = this;
        handle.Generation++;
        if (count == 0)
        {
            handle.Active = false;
            handle.Callback = null;
            return handle;
        }

        handle.Callback = callback;
        handle.Due = Now + Math.Max(0f, delay);
        handle.Interval = Math.Max(0f, interval);
        handle.Remaining = count;
        handle.ArmedStep = step;
        handle.Active = true;
        if (!handle.Listed)
        {
            handle.Listed = true;
            (updating ? armedDuringUpdate : timers).Add(handle);
        }

        return handle;
    }

    private void Fire(TimerHandle timer)
    {
        // A timer armed inside this update waits for the next one.
        if (!timer.Active || (updating && timer.ArmedStep == step))
        {
            return;
        }

        while (timer.Active && Now + DueTolerance >= timer.Due)
        {
            var generation = timer.Generation;
            var callback = timer.Callback!;
            if (timer.Remaining > 0)
            {
                timer.Remaining--;
            }

            if (timer.Remaining == 0)
            {
                timer.Active = false;
                timer.Callback = null;
            }
            else
            {
                // A zero interval fires once a frame rather than spinning.
                timer.Due = timer.Interval > 0 ? timer.Due + timer.Interval : double.MaxValue;
            }

            try
            {
                callback();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Timer callback failed");
            }

            if (timer.Generation != generation)
            {
                return;
            }

            if (timer.Active && timer.Interval <= 0)
            {
                timer.Due = Now;
                return;
            }
        }
    }

    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < timers.Count; i++)
        {
            var timer = timers[i];
            if (timer.Active)
            {
                timers[kept++] = timer;
            }
            else
            {
                timer.Listed = false;
            }
        }

        timers.RemoveRange(kept, timers.Count - kept);
        foreach (var timer in armedDuringUpdate)
        {
            if (timer.Active)
            {
                timers.Add(timer);
            }
            else
            {
                timer.Listed = false;
            }
        }

        armedDuringUpdate.Clear();
    }

    private static void Release(TimerHandle timer)
    {
        timer.Active = false;
        timer.Callback = null;
        timer.Listed = false;
        timer.Generation++;
    }
}
