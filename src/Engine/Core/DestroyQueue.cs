/*
 * Holds destroy requests until the frame loop calls ApplyDue, and does the teardown, which
 * DestroyImmediate reaches directly through DestroyNow. Schedule stamps each request with a due
 * time, ApplyDue works through them in rounds, and DestroyNow picks the teardown by the target's
 * kind. Handlers run during a teardown may queue or destroy further objects.
 */
using Engine.Transforms;

namespace Engine.Core;

/// <summary>Destroys requested during a frame, applied at its end (or after their delay). Main thread only.</summary>
internal static class DestroyQueue
{
    /// <summary>
    /// Bounds handlers that keep requesting destroys: after 16 rounds the rest waits in entries for
    /// the next ApplyDue.
    /// </summary>
    private const int MaxRounds = 16;

    // Room for a frame's worth of destroys from the start, so the first busy frame of a fight makes no list.
    private const int Reserved = 256;

    private static List<(EngineObject Target, double Due)> entries = new(Reserved);
    private static List<(EngineObject Target, double Due)> spare = new(Reserved);

    public static void Reset()
    {
        entries.Clear();
        spare.Clear();
    }

    public static void Schedule(EngineObject target, float delaySeconds)
    {
        // Without a delay the entry is due at any clock value; at scaled time 10, a delay of 0.5
        // gives 10.5.
        var due = delaySeconds > 0f ? Timing.Time.ScaledTimeExact + delaySeconds : double.NegativeInfinity;
        entries.Add((target, due));
    }

    /// <summary>Applies every due destroy, including ones requested by OnDestroy handlers while applying.</summary>
    public static void ApplyDue()
    {
        var now = Timing.Time.ScaledTimeExact;
        for (var round = 0; round < MaxRounds && entries.Count > 0; round++)
        {
            // Swapped before the walk, so a handler calling Schedule adds to the other list;
            // adding to the one being enumerated would make the loop throw.
            var work = entries;
            entries = spare;
            spare = work;
            var destroyedAny = false;
            foreach (var (target, due) in work)
            {
                // Queued twice, or already gone with its parent: the entry is dropped.
                if (target.IsDestroyed)
                {
                    continue;
                }

                if (due <= now)
                {
                    DestroyNow(target);
                    destroyedAny = true;
                }
                else
                {
                    entries.Add((target, due));
                }
            }

            work.Clear();
            // With A due now and B later, round one destroys A and carries B over; round two meets
            // only B and stops, leaving it queued.
            if (!destroyedAny)
            {
                break;
            }
        }
    }

    public static void DestroyNow(EngineObject target)
    {
        switch (target)
        {
            case SceneObject obj:
                DestroyObject(obj);
                break;
            case Transform t:
                Log.Error("A transform cannot be destroyed on its own; destroy its scene object: " + t.Name);
                break;
            case Component c:
                Lifecycle.Destroy(c);
                c.SceneObject?.DetachComponent(c);
                break;
            default:
                target.DestroyCore();
                break;
        }
    }

    private static void DestroyObject(SceneObject root)
    {
        // Ends a nested call from a handler: the flag is set on the whole hierarchy before the
        // first handler runs.
        if (root.TearingDown || root.IsDestroyed)
        {
            return;
        }

        var objects = ListPool<SceneObject>.Rent();
        CollectHierarchy(root, objects);
        foreach (var obj in objects)
        {
            obj.TearingDown = true;
        }

        // A snapshot, since handlers may add or remove components during the two passes below.
        var components = ListPool<Component>.Rent();
        foreach (var obj in objects)
        {
            components.AddRange(obj.ComponentList);
        }

        // Every OnDisable of the hierarchy first, then every OnDestroy.
        foreach (var c in components)
        {
            Lifecycle.Disable(c);
        }

        foreach (var c in components)
        {
            Lifecycle.Destroy(c);
        }

        foreach (var obj in objects)
        {
            // Components added by the handlers above never woke; they go too.
            foreach (var c in obj.ComponentList)
            {
                if (!c.IsDestroyed)
                {
                    c.DestroyCore();
                }
            }

            obj.MarkDestroyed();
        }

        root.Transform.DetachFromParentForDestroy();
        ListPool<Component>.Return(components);
        ListPool<SceneObject>.Return(objects);
    }

    private static void CollectHierarchy(SceneObject obj, List<SceneObject> results)
    {
        // Parents go in before their children, which sets the order of both handler passes.
        results.Add(obj);
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            CollectHierarchy(children[i].SceneObject, results);
        }
    }
}
