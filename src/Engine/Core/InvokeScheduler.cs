/*
 * Runs methods by name after a delay, once or repeatedly, measured on scaled time. Schedule
 * resolves the name to a parameterless method and stores an entry with its due time; Step then
 * calls the entries that are due. Calls may schedule or cancel others while Step walks the list,
 * so new entries wait in a second list and cancelled ones are only flagged until the walk ends.
 */
using System.Reflection;

namespace Engine.Core;

/// <summary>Delayed and repeating calls by method name, on scaled time. Main thread only.</summary>
internal static class InvokeScheduler
{
    /// <summary>A repeating call catches up at most this many times in one frame.</summary>
    private const int MaxCatchUp = 64;

    private static readonly Predicate<Entry> IsCancelled = static e => e.Cancelled;
    private static readonly List<Entry> Entries = [];
    private static readonly List<Entry> Pending = [];
    /// <summary>
    /// True while Step walks Entries; Schedule then adds to Pending instead.
    /// </summary>
    private static bool running;
    private static bool dirty;

    public static void Reset()
    {
        Entries.Clear();
        Pending.Clear();
        running = false;
        dirty = false;
    }

    /// <summary>Schedules <paramref name="target"/>'s method; the call lives and dies with <paramref name="owner"/>.</summary>
    public static void Schedule(Component owner, object target, string method, float delay, float rate)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (owner.IsDestroyed)
        {
            return;
        }

        var info = MethodLookup.Find(target.GetType(), method, 0);
        if (info is null)
        {
            Log.Error("Invoke: " + target.GetType().Name + " has no parameterless method " + method);
            return;
        }

        // A negative delay counts as zero, making the call due at the next Step. A rate of zero or
        // less means a single call.
        var entry = new Entry(owner, target, method, info)
        {
            Due = Timing.Time.ScaledTimeExact + Math.Max(0f, delay),
            Rate = rate,
        };
        (running ? Pending : Entries).Add(entry);
    }

    /// <summary>
    /// A null method matches any call of this owner, here and in Cancel.
    /// </summary>
    public static bool IsInvoking(Component owner, string? method)
    {
        return Any(Entries, owner, method) || Any(Pending, owner, method);
    }

    public static void Cancel(Component owner, string? method)
    {
        CancelIn(Entries, owner, method);
        CancelIn(Pending, owner, method);
    }

    public static void Step()
    {
        var now = Timing.Time.ScaledTimeExact;
        running = true;
        for (var i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            if (e.Cancelled)
            {
                continue;
            }

            if (e.Owner.IsDestroyed)
            {
                e.Cancelled = true;
                dirty = true;
                continue;
            }

            // Cancelled is tested before each repeat, so a method that cancels itself stops at
            // once. Calls beyond the limit stay due for later steps.
            for (var n = 0; n < MaxCatchUp && !e.Cancelled && e.Due <= now; n++)
            {
                // The entry is updated before the call, so a single call no longer counts as
                // pending inside its own method. Repeats advance from the old due time, not from
                // now, which avoids drift: due 1.0, rate 0.5 and now 2.2 give three calls and
                // leave 2.5.
                if (e.Rate > 0f)
                {
                    e.Due += e.Rate;
                }
                else
                {
                    e.Cancelled = true;
                    dirty = true;
                }

                e.Call();
            }
        }

        running = false;
        if (dirty)
        {
            dirty = false;
            Entries.RemoveAll(IsCancelled);
        }

        // Joining only after the walk means a method that schedules itself with zero delay runs
        // again next step, not endlessly in this one.
        if (Pending.Count > 0)
        {
            Entries.AddRange(Pending);
            Pending.Clear();
        }
    }

    private static bool Any(List<Entry> list, Component owner, string? method)
    {
        foreach (var e in list)
        {
            if (!e.Cancelled && e.Owner == owner && (method is null || e.Method == method))
            {
                return true;
            }
        }

        return false;
    }

    private static void CancelIn(List<Entry> list, Component owner, string? method)
    {
        foreach (var e in list)
        {
            if (!e.Cancelled && e.Owner == owner && (method is null || e.Method == method))
            {
                // Flagging instead of removing keeps the indexes of a running Step valid.
                e.Cancelled = true;
                dirty = true;
            }
        }
    }

    private sealed class Entry
    {
        private readonly MethodInfo info;
        private readonly object target;
        private readonly Action? action;

        public Entry(Component owner, object target, string method, MethodInfo info)
        {
            Owner = owner;
            Method = method;
            this.info = info;
            this.target = target;
            // Only a void method fits an Action; others go through reflection in Call.
            if (info.ReturnType == typeof(void))
            {
                action = (Action)Delegate.CreateDelegate(typeof(Action), target, info);
            }
        }

        public Component Owner { get; }

        public string Method { get; }

        public double Due { get; set; }

        public float Rate { get; init; }

        public bool Cancelled { get; set; }

        public void Call()
        {
            if (action is null)
            {
                MethodLookup.SafeInvoke(info, target, null, out _);
                return;
            }

            // A throwing method is logged, so the remaining entries still run and a repeating one
            // stays scheduled.
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, target.GetType().Name + "." + Method);
            }
        }
    }
}
