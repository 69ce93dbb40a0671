namespace Engine.Messaging;

/// <summary>
/// One timer slot of a <see cref="TimerScheduler"/>. A handle holds at most one timer: scheduling on a handle whose
/// timer is still active replaces that timer. Keep a handle to cancel or re-arm it; reusing one allocates nothing.
/// </summary>
public sealed class TimerHandle
{
    internal TimerScheduler? Owner;
    internal Action? Callback;
    internal double Due;
    internal double Interval;
    internal int Remaining;
    internal long ArmedStep;
    internal int Generation;
    internal bool Listed;
    internal bool Active;

    /// <summary>Whether a timer is pending on this handle.</summary>
    public bool IsActive => Active;

    /// <summary>Seconds of game time until the timer is next due; 0 when it is not active.</summary>
    public double TimeLeft => Active && Owner is not null ? Math.Max(0, Due - Owner.Now) : 0;
}
