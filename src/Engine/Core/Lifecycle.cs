namespace Engine.Core;

/// <summary>The per-frame lists of components and the wake/enable/disable transitions. Main thread only.</summary>
internal static class Lifecycle
{
    private static readonly Predicate<Component> IsDead = static c =>
    {
        if (!c.IsDestroyed)
        {
            return false;
        }

        // Out of every pass at once (the same predicate empties each list of it), so no stale place is ever set.
        c.UpdateSlot = -1;
        c.LateUpdateSlot = -1;
        return true;
    };
    private static readonly List<Component> Updates = [];
    private static readonly List<Component> LateUpdates = [];
    private static readonly List<Component> FixedUpdates = [];
    private static readonly List<Component> Joining = [];
    private static readonly LiveSlots LiveUpdates = new();
    private static readonly LiveSlots LiveLateUpdates = new();
    private static List<Component> starts = [];
    private static List<Component> startsSpare = [];
    private static double fixedAccumulator;

    // How many components awaiting Start are live: with none, the start pass would only keep its list as it is.
    private static int liveAwaiting;
    private static bool dirty;

    /// <summary>Fixed steps run at most this many times in one frame, so a long frame cannot stall the loop.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    public static void Reset()
    {
        Forget(Updates, LiveUpdates, late: false);
        Forget(LateUpdates, LiveLateUpdates, late: true);
        FixedUpdates.Clear();
        foreach (var c in Joining)
        {
            c.AwaitsJoin = false;
        }

        Joining.Clear();
        foreach (var c in starts)
        {
            c.AwaitsStart = false;
        }

        starts.Clear();
        startsSpare.Clear();
        liveAwaiting = 0;
        fixedAccumulator = 0;
        dirty = false;
    }

    public static void MarkDirty() => dirty = true;

    /// <summary>
    /// Brings a component in line with its object's state: Awake once when active, then OnEnable/OnDisable as needed.
    /// A hook the component's type does not override is not called: the state changes the same without the empty call.
    /// </summary>
    public static void Refresh(Component c)
    {
        // Kept small and free of handlers: it runs for every component of every object that is (de)activated.
        if (c.IsDestroyed)
        {
            return;
        }

        var obj = c.SceneObject;
        if (!c.IsAwake)
        {
            if (!ObjectActive(obj))
            {
                return;
            }

            Wake(c);
            if (c.IsDestroyed)
            {
                return;
            }
        }

        var shouldLive = c.Enabled && ObjectActive(obj);
        if (shouldLive == c.IsLive)
        {
            return;
        }

        // Most components (transforms, plain data holders) override neither hook: flip the state without a call.
        var hook = shouldLive ? HookMask.OnEnable : HookMask.OnDisable;
        if ((c.Hooks & hook) == 0)
        {
            c.IsLive = shouldLive;
        }
        else if (shouldLive)
        {
            Enable(c);
        }
        else
        {
            Disable(c);
        }
    }

    /// <summary>Runs OnDisable if OnEnable was delivered.</summary>
    public static void Disable(Component c)
    {
        if (!c.IsLive)
        {
            return;
        }

        c.IsLive = false;
        Run(c, HookMask.OnDisable);
    }

    /// <summary>Runs OnDestroy if the component ever woke, then marks it destroyed.</summary>
    public static void Destroy(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        Disable(c);
        if (c.IsAwake)
        {
            try
            {
                c.RunOnDestroy();
            }
            catch (Exception e)
            {
                Log.Exception(e, c.GetType().Name + "." + LifecycleNames.OnDestroy);
            }
        }

        c.DestroyCore();
    }

    /// <summary>Components woken since the last frame join the passes; destroyed ones leave.</summary>
    public static void JoinPending()
    {
        if (dirty)
        {
            dirty = false;
            if (Updates.RemoveAll(IsDead) > 0)
            {
                Renumber(Updates, LiveUpdates, late: false);
            }

            if (LateUpdates.RemoveAll(IsDead) > 0)
            {
                Renumber(LateUpdates, LiveLateUpdates, late: true);
            }

            FixedUpdates.RemoveAll(IsDead);
        }

        if (Joining.Count == 0)
        {
            return;
        }

        foreach (var c in Joining)
        {
            Join(c);
        }

        Joining.Clear();
    }

    /// <summary>
    /// Puts a live component woken this frame into the passes at once and runs its pending Start, so it takes part
    /// in the rest of this frame like one that ran before: a pass now running reaches it, at the end of its list.
    /// </summary>
    public static void StartNow(Component c)
    {
        if (c.IsDestroyed || !c.IsLive)
        {
            return;
        }

        Join(c);
        if (c.AwaitsStart)
        {
            RunStart(c);
        }
    }

    /// <summary>Start for every woken component that is enabled and has not started; the rest wait.</summary>
    public static void RunStarts()
    {
        // Pooled copies made and put away before their first frame wait here, often hundreds: none live, nothing to do.
        if (starts.Count == 0 || liveAwaiting == 0)
        {
            return;
        }

        var work = starts;
        starts = startsSpare;
        startsSpare = work;
        foreach (var c in work)
        {
            // Started already (see StartNow): only the place in the list was left.
            if (!c.AwaitsStart)
            {
                continue;
            }

            if (c.IsDestroyed)
            {
                LeaveStarts(c);
                continue;
            }

            if (!c.IsLive)
            {
                starts.Add(c);
                continue;
            }

            RunStart(c);
        }

        work.Clear();
    }

    public static void RunFixedUpdates()
    {
        var step = Timing.Time.FixedDeltaTime;
        if (step <= 0f)
        {
            return;
        }

        fixedAccumulator += Timing.Time.DeltaTime;
        var steps = 0;
        while (fixedAccumulator >= step && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= step;
            steps++;
            Timing.Time.SetFixedStep(true);
            for (var i = 0; i < FixedUpdates.Count; i++)
            {
                var c = FixedUpdates[i];
                if (!c.IsLive || !c.IsStarted)
                {
                    continue;
                }

                try
                {
                    c.RunFixedUpdate();
                }
                catch (Exception e)
                {
                    Log.Exception(e, c.GetType().Name + "." + LifecycleNames.FixedUpdate);
                }
            }

            Timing.Time.SetFixedStep(false);
        }

        if (steps == MaxFixedStepsPerFrame)
        {
            fixedAccumulator = 0;
        }
    }

    public static void RunUpdates()
    {
        for (var i = LiveUpdates.Next(0, Updates.Count); i >= 0; i = LiveUpdates.Next(i + 1, Updates.Count))
        {
            var c = Updates[i];
            if (!c.IsLive || !c.IsStarted)
            {
                continue;
            }

            try
            {
                c.RunUpdate();
            }
            catch (Exception e)
            {
                Log.Exception(e, c.GetType().Name + "." + LifecycleNames.Update);
            }
        }
    }

    public static void RunLateUpdates()
    {
        for (var i = LiveLateUpdates.Next(0, LateUpdates.Count); i >= 0; i = LiveLateUpdates.Next(i + 1, LateUpdates.Count))
        {
            var c = LateUpdates[i];
            if (!c.IsLive || !c.IsStarted)
            {
                continue;
            }

            try
            {
                c.RunLateUpdate();
            }
            catch (Exception e)
            {
                Log.Exception(e, c.GetType().Name + "." + LifecycleNames.LateUpdate);
            }
        }
    }

    /// <summary>Keeps a pass's live bit and the count of live components awaiting Start in step with the component.</summary>
    public static void LiveChanged(Component c)
    {
        if (c.AwaitsStart)
        {
            liveAwaiting += c.IsLive ? 1 : -1;
        }

        if (c.UpdateSlot >= 0)
        {
            LiveUpdates.Set(c.UpdateSlot, c.IsLive);
        }

        if (c.LateUpdateSlot >= 0)
        {
            LiveLateUpdates.Set(c.LateUpdateSlot, c.IsLive);
        }
    }

    private static void RunStart(Component c)
    {
        LeaveStarts(c);
        c.IsStarted = true;
        try
        {
            var routine = c.RunStart();
            if (routine is not null)
            {
                Routines.RoutineScheduler.Start(c, routine, LifecycleNames.Start);
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, c.GetType().Name + "." + LifecycleNames.Start);
        }
    }

    private static void Join(Component c)
    {
        if (!c.AwaitsJoin || c.IsDestroyed)
        {
            return;
        }

        c.AwaitsJoin = false;
        if ((c.Hooks & HookMask.Update) != 0)
        {
            c.UpdateSlot = Updates.Count;
            Updates.Add(c);
            LiveUpdates.Set(c.UpdateSlot, c.IsLive);
        }

        if ((c.Hooks & HookMask.LateUpdate) != 0)
        {
            c.LateUpdateSlot = LateUpdates.Count;
            LateUpdates.Add(c);
            LiveLateUpdates.Set(c.LateUpdateSlot, c.IsLive);
        }

        if ((c.Hooks & HookMask.FixedUpdate) != 0)
        {
            FixedUpdates.Add(c);
        }
    }

    private static void LeaveStarts(Component c)
    {
        if (c.AwaitsStart)
        {
            c.AwaitsStart = false;
            liveAwaiting -= c.IsLive ? 1 : 0;
        }
    }

    // After dead components left a pass list, the rest are numbered again in their order.
    private static void Renumber(List<Component> list, LiveSlots live, bool late)
    {
        live.Clear();
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (late)
            {
                c.LateUpdateSlot = i;
            }
            else
            {
                c.UpdateSlot = i;
            }

            live.Set(i, c.IsLive);
        }
    }

    private static void Forget(List<Component> list, LiveSlots live, bool late)
    {
        foreach (var c in list)
        {
            if (late)
            {
                c.LateUpdateSlot = -1;
            }
            else
            {
                c.UpdateSlot = -1;
            }
        }

        list.Clear();
        live.Clear();
    }

    private static void Wake(Component c)
    {
        c.IsAwake = true;
        Register(c);
        Run(c, HookMask.Awake);
    }

    private static void Enable(Component c)
    {
        c.IsLive = true;
        Run(c, HookMask.OnEnable);
    }

    // Calls the hook when the component's type overrides it; what it throws is logged.
    private static void Run(Component c, HookMask hook)
    {
        if ((c.Hooks & hook) == 0)
        {
            return;
        }

        try
        {
            switch (hook)
            {
                case HookMask.Awake:
                    c.RunAwake();
                    break;
                case HookMask.OnEnable:
                    c.RunOnEnable();
                    break;
                default:
                    c.RunOnDisable();
                    break;
            }
        }
        catch (Exception e)
        {
            var name = hook switch
            {
                HookMask.Awake => LifecycleNames.Awake,
                HookMask.OnEnable => LifecycleNames.OnEnable,
                _ => LifecycleNames.OnDisable,
            };
            Log.Exception(e, c.GetType().Name + "." + name);
        }
    }

    private static bool ObjectActive(SceneObject obj) => obj.ActiveInHierarchy && !obj.TearingDown && !obj.IsDestroyed;

    private static void Register(Component c)
    {
        if ((c.Hooks & (HookMask.Update | HookMask.LateUpdate | HookMask.FixedUpdate)) != 0)
        {
            Joining.Add(c);
            c.AwaitsJoin = true;
        }

        if ((c.Hooks & HookMask.Start) != 0)
        {
            starts.Add(c);
            c.AwaitsStart = true;
            liveAwaiting += c.IsLive ? 1 : 0;
        }
        else
        {
            c.IsStarted = true;
        }
    }
}
