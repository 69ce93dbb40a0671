using System.Collections;
using Engine.Core;
using Engine.Timing;

namespace Engine.Routines;

/// <summary>Steps routines once per frame after Update, and end-of-frame waits after rendering. Main thread only.</summary>
internal static class RoutineScheduler
{
    private static readonly Predicate<Routine> IsDone = static r => r.IsDone;
    private static readonly List<Routine> Active = [];
    private static readonly List<Routine> Pending = [];
    private static List<Routine> endOfFrame = [];
    private static List<Routine> endOfFrameSpare = [];
    private static bool stepping;
    private static bool dirty;

    public static void Reset()
    {
        Active.Clear();
        Pending.Clear();
        endOfFrame.Clear();
        endOfFrameSpare.Clear();
        stepping = false;
        dirty = false;
    }

    public static Routine Start(Component owner, IEnumerator enumerator, string? method)
    {
        ArgumentNullException.ThrowIfNull(enumerator);
        var routine = new Routine(owner, enumerator, method);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Error("Routine " + (method ?? enumerator.GetType().Name) + " not started: " + owner.Name + " is inactive or destroyed");
            routine.IsDone = true;
            return routine;
        }

        owner.RoutineCount++;
        (stepping ? Pending : Active).Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>Starts <paramref name="target"/>'s routine method of that name; the routine lives and dies with <paramref name="owner"/>.</summary>
    public static Routine StartByName(Component owner, object target, string method, bool hasArg, object? arg)
    {
        ArgumentNullException.ThrowIfNull(method);
        var info = MethodLookup.Find(target.GetType(), method, hasArg ? 1 : 0);
        if (info is null || !typeof(IEnumerator).IsAssignableFrom(info.ReturnType))
        {
            Log.Error("StartRoutine: " + target.GetType().Name + " has no routine method " + method);
            return new Routine(owner, EmptyEnumerator.Instance, method) { IsDone = true };
        }

        if (!MethodLookup.SafeInvoke(info, target, hasArg ? [arg] : null, out var result) || result is not IEnumerator enumerator)
        {
            return new Routine(owner, EmptyEnumerator.Instance, method) { IsDone = true };
        }

        return Start(owner, enumerator, method);
    }

    public static void Stop(Component owner, Routine? routine)
    {
        if (routine is not null && routine.Owner == owner)
        {
            Halt(routine);
        }
    }

    public static void Stop(Component owner, IEnumerator? enumerator)
    {
        if (enumerator is null || owner.RoutineCount == 0)
        {
            return;
        }

        HaltWhere(Active, owner, enumerator, null);
        HaltWhere(Pending, owner, enumerator, null);
    }

    public static void Stop(Component owner, string? method)
    {
        if (method is null || owner.RoutineCount == 0)
        {
            return;
        }

        HaltWhere(Active, owner, null, method);
        HaltWhere(Pending, owner, null, method);
    }

    public static void StopAll(Component owner)
    {
        if (owner.RoutineCount == 0)
        {
            return;
        }

        HaltWhere(Active, owner, null, null);
        HaltWhere(Pending, owner, null, null);
    }

    /// <summary>The per-frame pass: resumes routines whose wait is over (never in the frame they yielded).</summary>
    public static void Step()
    {
        var frame = Time.FrameCount;
        stepping = true;
        for (var i = 0; i < Active.Count; i++)
        {
            var r = Active[i];
            if (r.IsDone || r.YieldFrame == frame || r.Wait == RoutineWait.EndOfFrame)
            {
                continue;
            }

            if (Ready(r))
            {
                Advance(r);
            }
        }

        stepping = false;
        if (dirty)
        {
            dirty = false;
            Active.RemoveAll(IsDone);
        }

        if (Pending.Count > 0)
        {
            Active.AddRange(Pending);
            Pending.Clear();
        }
    }

    /// <summary>After rendering: resumes routines waiting for the end of the frame.</summary>
    public static void StepEndOfFrame()
    {
        if (endOfFrame.Count == 0)
        {
            return;
        }

        var work = endOfFrame;
        endOfFrame = endOfFrameSpare;
        endOfFrameSpare = work;
        stepping = true;
        foreach (var r in work)
        {
            if (!r.IsDone && r.Wait == RoutineWait.EndOfFrame)
            {
                Advance(r);
            }
        }

        stepping = false;
        work.Clear();
        if (Pending.Count > 0)
        {
            Active.AddRange(Pending);
            Pending.Clear();
        }
    }

    private static bool Ready(Routine r)
    {
        switch (r.Wait)
        {
            case RoutineWait.NextFrame:
                return true;
            case RoutineWait.ScaledSeconds:
                return Time.ScaledTimeExact >= r.Until;
            case RoutineWait.RealSeconds:
                return Time.RealTimeExact >= r.Until;
            case RoutineWait.Routine:
                return ((Routine)r.WaitTarget!).IsDone;
            case RoutineWait.Condition:
                try
                {
                    return ((WaitUntil)r.WaitTarget!).Condition();
                }
                catch (Exception e)
                {
                    Log.Exception(e, "routine wait condition");
                    Halt(r);
                    return false;
                }

            case RoutineWait.Custom:
                try
                {
                    return !((CustomWait)r.WaitTarget!).KeepWaiting;
                }
                catch (Exception e)
                {
                    Log.Exception(e, "routine custom wait");
                    Halt(r);
                    return false;
                }

            default:
                return false;
        }
    }

    /// <summary>Runs the routine to its next yield and records what it waits for.</summary>
    private static void Advance(Routine r)
    {
        while (!r.IsDone)
        {
            r.WaitTarget = null;
            bool moved;
            try
            {
                moved = r.Enumerator.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, "routine " + (r.Method ?? r.Enumerator.GetType().Name) + " on " + r.Owner.Name);
                Finish(r);
                return;
            }

            if (!moved || r.IsDone)
            {
                Finish(r);
                return;
            }

            r.YieldFrame = Time.FrameCount;
            switch (r.Enumerator.Current)
            {
                case null:
                    r.Wait = RoutineWait.NextFrame;
                    return;
                case WaitForSeconds w:
                    r.Wait = RoutineWait.ScaledSeconds;
                    r.Until = Time.ScaledTimeExact + w.Seconds;
                    return;
                case WaitForRealSeconds w:
                    r.Wait = RoutineWait.RealSeconds;
                    r.Until = Time.RealTimeExact + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.Wait = RoutineWait.EndOfFrame;
                    endOfFrame.Add(r);
                    return;
                case WaitUntil u:
                    r.Wait = RoutineWait.Condition;
                    r.WaitTarget = u;
                    return;
                case CustomWait c:
                    r.Wait = RoutineWait.Custom;
                    r.WaitTarget = c;
                    return;
                case Routine other:
                    if (other.IsDone)
                    {
                        continue;
                    }

                    WaitFor(r, other);
                    return;
                case IEnumerator nested:
                    var child = Start(r.Owner, nested, null);
                    if (child.IsDone)
                    {
                        continue;
                    }

                    r.Child = child;
                    WaitFor(r, child);
                    return;
                default:
                    r.Wait = RoutineWait.NextFrame;
                    return;
            }
        }
    }

    private static void WaitFor(Routine r, Routine other)
    {
        r.Wait = RoutineWait.Routine;
        r.WaitTarget = other;
        other.Waiter ??= r;
    }

    /// <summary>The routine ended by itself: the one waiting for it resumes at once.</summary>
    private static void Finish(Routine r)
    {
        if (!Halt(r))
        {
            return;
        }

        var waiter = r.Waiter;
        if (waiter is not null && !waiter.IsDone && waiter.Wait == RoutineWait.Routine && waiter.WaitTarget == r)
        {
            Advance(waiter);
        }
    }

    /// <summary>Marks the routine done (and its nested child); false if it already was.</summary>
    private static bool Halt(Routine r)
    {
        if (r.IsDone)
        {
            return false;
        }

        r.IsDone = true;
        r.Owner.RoutineCount--;
        dirty = true;
        if (r.Child is { IsDone: false } child)
        {
            Halt(child);
        }

        return true;
    }

    private static void HaltWhere(List<Routine> list, Component owner, IEnumerator? enumerator, string? method)
    {
        foreach (var r in list)
        {
            if (!r.IsDone && r.Owner == owner && (enumerator is null || r.Enumerator == enumerator) && (method is null || r.Method == method))
            {
                Halt(r);
            }
        }
    }
}
