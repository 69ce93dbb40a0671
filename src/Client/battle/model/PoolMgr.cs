using System.Numerics;
using Engine.Core;
using Engine.Transforms;

namespace Client.Battle.Model;

/// <summary>
/// Copies of one template kept for reuse: the copy idle longest is handed out first, and no copy is ever destroyed
/// by the pool. Spawn and unspawn are constant time. Main thread only.
/// </summary>
public sealed class PoolMgr
{
    public SceneObject parent;
    public SceneObject templateObj;

    /// <summary>Inactive copies, oldest returned first.</summary>
    public Queue<SceneObject> available;
    public List<SceneObject> active;
    public List<SceneObject> all;
    public Action<SceneObject>? initializeFunction;
    public Action<SceneObject>? destroyFunction;

    // Mirrors available, so the double-return test needs no scan.
    private readonly HashSet<SceneObject> availableSet = new(ReferenceEqualityComparer.Instance);

    public PoolMgr(SceneObject template_unit, Transform? parent, Action<SceneObject>? initializeFunction, Action<SceneObject>? destroyFunction)
    {
        ArgumentNullException.ThrowIfNull(template_unit);
        templateObj = template_unit;
        this.initializeFunction = initializeFunction;
        this.destroyFunction = destroyFunction;
        available = new Queue<SceneObject>();
        active = [];
        all = [];
        this.parent = new SceneObject(template_unit.Name + "Pool");
        this.parent.Transform.SetParent(parent, true);
    }

    /// <summary>
    /// Hands out the copy idle longest, or a new one when none is idle, placed at the given pose. A new copy and a
    /// reused one start alike: placed under the pool first, then activated (a new one wakes there), started at once,
    /// and updated in this frame when the running pass has not passed it yet.
    /// </summary>
    public SceneObject Spawn(Vector3 pos, Quaternion rot)
    {
        SceneObject obj;
        if (available.Count > 0)
        {
            obj = available.Dequeue();
            availableSet.Remove(obj);
        }
        else
        {
            obj = MakeCopy();
        }

        obj.Transform.Position = pos;
        obj.Transform.Rotation = rot;
        obj.SetActive(true);
        obj.StartNow();
        active.Add(obj);
        initializeFunction?.Invoke(obj);
        return obj;
    }

    /// <summary>Takes a copy back; a copy already idle is refused with an error line and false.</summary>
    public bool Unspawn(SceneObject obj)
    {
        if (!availableSet.Add(obj))
        {
            Log.Error("Object already in stack.");
            return false;
        }

        available.Enqueue(obj);
        obj.SetActive(false);
        RemoveActive(obj);
        destroyFunction?.Invoke(obj);
        return true;
    }

    /// <summary>Makes one idle copy at the origin, woken there and put away; the arguments are not used.</summary>
    public SceneObject PrePopulateOne(Vector3 pos, Quaternion rot)
    {
        _ = pos;
        _ = rot;
        var obj = MakeCopy();
        obj.Transform.Position = Vector3.Zero;
        obj.Transform.Rotation = Quaternion.Identity;
        obj.SetActive(true);
        Unspawn(obj);
        return obj;
    }

    public void UnspawnAll()
    {
        for (var i = active.Count - 1; i >= 0; i--)
        {
            if (i < active.Count)
            {
                Unspawn(active[i]);
            }
        }
    }

    public int GetActiveCount() => active.Count;

    public int GetAvailableCount() => available.Count;

    // A copy under the pool, inactive so nothing in it wakes before it is placed.
    private SceneObject MakeCopy()
    {
        var obj = EngineObject.InstantiateInactive(templateObj, parent.Transform);
        all.Add(obj);
        // The active and idle lists hold up to every copy: they grow with the pool, not a spawn later.
        if (active.Capacity < all.Capacity)
        {
            active.Capacity = all.Capacity;
            available.EnsureCapacity(all.Capacity);
            availableSet.EnsureCapacity(all.Capacity);
        }

        return obj;
    }

    // The newest copies are usually the ones returned; search from the back.
    private void RemoveActive(SceneObject obj)
    {
        for (var i = active.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(active[i], obj))
            {
                active.RemoveAt(i);
                return;
            }
        }
    }
}
