/*
 * Drives IEnumerator bodies as routines, on static lists without locking. Start runs a body at
 * once to its first yield; Record turns the yielded value into a wait and files the routine in
 * Active or the end-of-frame slots. Step and StepEndOfFrame later resume the routines whose wait
 * is over. Ending has two levels: Halt marks a routine done, and Finish also resumes the one
 * waiting for it. Bodies may start or stop routines during a walk, so additions are parked until
 * it ends, and stopped entries stay until a walk drops them.
 */
using System.Collections;
using Engine.Core;
using Engine.Timing;
using Engine.Tweening;

namespace Engine.Routines;

/// <summary>Steps routines once per frame after Update, and end-of-frame waits after rendering. Main thread only.</summary>
/// <remarks>
/// A routine waiting for the end of the frame lives only in the end-of-frame slots, which are compacted in place as
/// they are walked; every other live routine is in <see cref="Active"/>. The slots keep each routine's enumerator
/// beside its handle, and stopping a routine empties its slot, so a frame of many end-of-frame tweens reads one array
/// and the enumerators, and writes nothing back while the routines keep yielding the same wait.
/// </remarks>
internal static class RoutineScheduler
{
    private static readonly List<Routine> Active = [];
    /// <summary>
    /// Takes routines listed while Step walks Active, so the walk's count and in-place compaction
    /// are not disturbed.
    /// </summary>
    private static readonly List<Routine> Pending = [];
    /// <summary>
    /// Takes end-of-frame waits recorded during StepEndOfFrame. Adding them straight to the slots
    /// could resize the arrays that the walk is holding.
    /// </summary>
    private static readonly List<Routine> EndOfFrameIncoming = [];
    /// <summary>
    /// Parallel to endOfFrameBodies: the same index in both belongs to one routine, whose
    /// EndOfFrameSlot points back at it. A null body beside a remaining handle marks a stopped
    /// routine.
    /// </summary>
    private static Routine?[] endOfFrameRoutines = new Routine?[16];
    private static IEnumerator?[] endOfFrameBodies = new IEnumerator?[16];
    private static int endOfFrameCount;
    private static bool walkingActive;
    private static bool walkingEndOfFrame;

    public static void Reset()
    {
        Active.Clear();
        Pending.Clear();
        Array.Clear(endOfFrameRoutines);
        Array.Clear(endOfFrameBodies);
        endOfFrameCount = 0;
        EndOfFrameIncoming.Clear();
        walkingActive = false;
        walkingEndOfFrame = false;
    }

    public static Routine Start(Component owner, IEnumerator enumerator, string? method)
    {
        ArgumentNullException.ThrowIfNull(enumerator);
        var routine = new Routine(owner, enumerator, method);
        // The caller still gets a handle, already done, so yielding it costs no wait. RoutineCount
        // is not raised for it.
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Error("Routine " + (method ?? enumerator.GetType().Name) + " not started: " + owner.Name + " is inactive or destroyed");
            routine.IsDone = true;
            return routine;
        }

        // Counting and listing come before the first run. The body may end during it, and Halt
        // then lowers the count; it may also call a Stop method, which finds routines through the
        // lists.
        owner.RoutineCount++;
        List(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>Starts <paramref name="target"/>'s routine method of that name; the routine lives and dies with <paramref name="owner"/>.</summary>
    public static Routine StartByName(Component owner, object target, string method, bool hasArg, object? arg)
    {
        ArgumentNullException.ThrowIfNull(method);
        // The method is looked up on target, while owner controls the lifetime; the two may
        // differ. The argument count, 0 or 1, is part of the lookup.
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
            // Halt and not Finish: a routine waiting for this one is not resumed here but sees
            // IsDone at a later Step.
            Halt(routine);
        }
    }

    public static void Stop(Component owner, IEnumerator? enumerator)
    {
        if (enumerator is not null && owner.RoutineCount != 0)
        {
            HaltEverywhere(owner, enumerator, null);
        }
    }

    public static void Stop(Component owner, string? method)
    {
        // Nested routines carry no method name; they are stopped through the Child link of the
        // routine that started them.
        if (method is not null && owner.RoutineCount != 0)
        {
            HaltEverywhere(owner, null, method);
        }
    }

    public static void StopAll(Component owner)
    {
        if (owner.RoutineCount != 0)
        {
            HaltEverywhere(owner, null, null);
        }
    }

    /// <summary>The per-frame pass: resumes routines whose wait is over (never in the frame they yielded).</summary>
    public static void Step()
    {
        var frame = Time.FrameCount;
        var count = Active.Count;
        var kept = 0;
        walkingActive = true;
        for (var i = 0; i < count; i++)
        {
            var r = Active[i];
            // A routine started in Update of frame 10 that yields null has YieldFrame 10, so this
            // pass skips it and frame 11 resumes it. The end-of-frame test covers routines that
            // took a slot but have not left Active yet.
            if (!r.IsDone && r.Wait != RoutineWait.EndOfFrame && r.YieldFrame != frame && Ready(r))
            {
                Advance(r);
            }

            // Done and end-of-frame routines leave: the end-of-frame list holds the latter.
            if (r.IsDone || r.Wait == RoutineWait.EndOfFrame)
            {
                r.Listed = false;
                continue;
            }

            // Survivors slide down in their old order: with entry 1 of four done, entries 2 and 3
            // move to 1 and 2, and the last place is cut off below.
            if (kept != i)
            {
                Active[kept] = r;
            }

            kept++;
        }

        walkingActive = false;
        if (kept < count)
        {
            Active.RemoveRange(kept, count - kept);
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
        var count = endOfFrameCount;
        if (count == 0)
        {
            return;
        }

        var frame = Time.FrameCount;
        var endOfFrame = WaitForEndOfFrame.Instance;
        var routines = endOfFrameRoutines;
        var bodies = endOfFrameBodies;
        var kept = 0;
        var i = 0;
        walkingEndOfFrame = true;
        while (i < count)
        {
            // The try surrounds the inner loop, so it is entered once per walk and again after a
            // failure. The catch finishes the routine at i and steps past it, and the outer loop
            // goes on with the rest.
            try
            {
                for (; i < count; i++)
                {
                    // An empty slot is a stopped routine.
                    var e = bodies[i];
                    if (e is null)
                    {
                        continue;
                    }

                    // Tweens skip the enumerator calls: 0 ended, 1 the end of the frame again, 2 another wait.
                    var resumed = e is TimedValueTween tween
                        ? tween.ResumeAtEndOfFrame()
                        : !e.MoveNext() ? 0 : ReferenceEquals(e.Current, endOfFrame) ? 1 : 2;
                    // A null body after the call means the routine was stopped while it ran.
                    // Finish then finds it done and does nothing, and the slot is not kept.
                    if (resumed == 0 || bodies[i] is null)
                    {
                        Finish(routines[i]!);
                        continue;
                    }

                    if (resumed == 1)
                    {
                        // The steady case: the same wait again, the routine keeps its place and nothing is written.
                        if (kept != i)
                        {
                            var moved = routines[i]!;
                            routines[kept] = moved;
                            bodies[kept] = e;
                            // Halt empties a slot by this index, so it has to follow the move.
                            moved.EndOfFrameSlot = kept;
                        }

                        kept++;
                        continue;
                    }

                    var r = routines[i]!;
                    // The routine gives up its slot. Wait must leave EndOfFrame before Record,
                    // which sets no new wait when the yielded routine is already over.
                    r.EndOfFrameSlot = -1;
                    r.YieldFrame = frame;
                    r.Wait = RoutineWait.NextFrame;
                    if (Record(r, e.Current))
                    {
                        Advance(r);
                    }
                }
            }
            catch (Exception ex)
            {
                var r = routines[i]!;
                Log.Exception(ex, "routine " + (r.Method ?? r.Enumerator.GetType().Name) + " on " + r.Owner.Name);
                Finish(r);
                i++;
            }
        }

        walkingEndOfFrame = false;
        Array.Clear(routines, kept, count - kept);
        Array.Clear(bodies, kept, count - kept);
        endOfFrameCount = kept;
        foreach (var r in EndOfFrameIncoming)
        {
            // Waits recorded during the walk get their turn at the next one, unless stopped since.
            if (!r.IsDone && r.Wait == RoutineWait.EndOfFrame)
            {
                AddEndOfFrame(r);
            }
        }

        EndOfFrameIncoming.Clear();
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
                // Finish resumes a single recorded waiter. A second waiter, or one whose target
                // was stopped, moves on through this check.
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
        // Loops as long as the yielded wait is already over, so yielding a finished routine costs
        // no frame.
        while (!r.IsDone)
        {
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

            // IsDone is tested after the call because the body may have stopped itself; Finish
            // then has no effect.
            if (!moved || r.IsDone)
            {
                Finish(r);
                return;
            }

            r.YieldFrame = Time.FrameCount;
            if (!Record(r, r.Enumerator.Current))
            {
                return;
            }
        }
    }

    /// <summary>Records the wait <paramref name="current"/> asks for; true when it is already over (a finished routine).</summary>
    private static bool Record(Routine r, object? current)
    {
        r.WaitTarget = null;
        if (current is WaitForEndOfFrame)
        {
            r.Wait = RoutineWait.EndOfFrame;
            if (walkingEndOfFrame)
            {
                EndOfFrameIncoming.Add(r);
            }
            else
            {
                AddEndOfFrame(r);
            }

            return false;
        }

        List(r);
        switch (current)
        {
            case null:
                r.Wait = RoutineWait.NextFrame;
                return false;
            case WaitForSeconds w:
                r.Wait = RoutineWait.ScaledSeconds;
                // An absolute time: 1.5 seconds yielded at 12.0 gives 13.5, and the first Step at
                // or past that resumes the routine.
                r.Until = Time.ScaledTimeExact + w.Seconds;
                return false;
            case WaitForRealSeconds w:
                r.Wait = RoutineWait.RealSeconds;
                r.Until = Time.RealTimeExact + w.Seconds;
                return false;
            case WaitUntil u:
                r.Wait = RoutineWait.Condition;
                r.WaitTarget = u;
                return false;
            case CustomWait c:
                r.Wait = RoutineWait.Custom;
                r.WaitTarget = c;
                return false;
            case Routine other:
                if (other.IsDone)
                {
                    return true;
                }

                WaitFor(r, other);
                return false;
            case IEnumerator nested:
                // The nested body runs at once and may end right away, in which case the parent
                // goes on directly. A child still alive is linked in Child so that stopping the
                // parent stops it too.
                var child = Start(r.Owner, nested, null);
                if (child.IsDone)
                {
                    return true;
                }

                r.Child = child;
                WaitFor(r, child);
                return false;
            default:
                r.Wait = RoutineWait.NextFrame;
                return false;
        }
    }

    private static void AddEndOfFrame(Routine r)
    {
        // Both arrays grow together, 16 to 32 and so on, to keep their indexes aligned.
        if (endOfFrameCount == endOfFrameRoutines.Length)
        {
            Array.Resize(ref endOfFrameRoutines, endOfFrameCount * 2);
            Array.Resize(ref endOfFrameBodies, endOfFrameCount * 2);
        }

        endOfFrameRoutines[endOfFrameCount] = r;
        endOfFrameBodies[endOfFrameCount] = r.Enumerator;
        r.EndOfFrameSlot = endOfFrameCount++;
    }

    // Every live routine not waiting for the end of the frame is in Active (or joins it after the walk).
    private static void List(Routine r)
    {
        // Guards against a double entry: a routine may still sit in Active while it waits for the
        // end of the frame, and must not be added again when it next waits for something else.
        if (!r.Listed)
        {
            r.Listed = true;
            (walkingActive ? Pending : Active).Add(r);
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
        // The recorded waiter may have been stopped or moved on to another wait, so it is resumed
        // just when it still waits for this routine. Resuming it here lets a chain of nested
        // routines unwind within one frame.
        if (waiter is not null && !waiter.IsDone && waiter.Wait == RoutineWait.Routine && waiter.WaitTarget == r)
        {
            Advance(waiter);
        }
    }

    /// <summary>Marks the routine done (and its nested child); false if it already was. The lists drop it on their next walk.</summary>
    private static bool Halt(Routine r)
    {
        // Keeps RoutineCount right: it goes down once per routine, however many paths end it.
        if (r.IsDone)
        {
            return false;
        }

        r.IsDone = true;
        r.Owner.RoutineCount--;
        if (r.EndOfFrameSlot >= 0)
        {
            endOfFrameBodies[r.EndOfFrameSlot] = null;
            r.EndOfFrameSlot = -1;
        }

        if (r.Child is { IsDone: false } child)
        {
            Halt(child);
        }

        return true;
    }

    /// <summary>
    /// Searches the lists and the slots, as a routine can be in two of them at once. Matches passes
    /// over done routines, so a second find changes nothing, and Halt alters no list, which keeps
    /// the loops valid.
    /// </summary>
    private static void HaltEverywhere(Component owner, IEnumerator? enumerator, string? method)
    {
        HaltWhere(Active, owner, enumerator, method);
        HaltWhere(Pending, owner, enumerator, method);
        HaltWhere(EndOfFrameIncoming, owner, enumerator, method);
        for (var i = 0; i < endOfFrameCount; i++)
        {
            if (endOfFrameRoutines[i] is { } r && Matches(r, owner, enumerator, method))
            {
                Halt(r);
            }
        }
    }

    private static void HaltWhere(List<Routine> list, Component owner, IEnumerator? enumerator, string? method)
    {
        foreach (var r in list)
        {
            if (Matches(r, owner, enumerator, method))
            {
                Halt(r);
            }
        }
    }

    /// <summary>
    /// A null enumerator or method means no filter on it; with both null, every live routine of the
    /// owner matches, as StopAll needs.
    /// </summary>
    private static bool Matches(Routine r, Component owner, IEnumerator? enumerator, string? method) =>
        !r.IsDone && r.Owner == owner && (enumerator is null || r.Enumerator == enumerator) && (method is null || r.Method == method);
}
