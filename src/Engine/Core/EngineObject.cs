using Engine.Transforms;

namespace Engine.Core;

/// <summary>Base of everything the engine owns: scene objects, components and assets. Main thread only.</summary>
public abstract class EngineObject
{
    private static int nextInstanceId;
    private string name = string.Empty;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextInstanceId);
    }

    /// <summary>Display name; components share their scene object's name.</summary>
    public virtual string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    /// <summary>Unique per object for the life of the process.</summary>
    public int InstanceId { get; private set; }

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive => !IsGone;

    internal bool IsDestroyed { get; set; }

    /// <summary>Destroyed, or (for a carried component) its carrier is.</summary>
    internal virtual bool IsGone => IsDestroyed;

    /// <summary>True when the object is null or destroyed: the engine's "none" test.</summary>
    public static bool IsNone(EngineObject? obj) => obj is null || obj.IsGone;

    /// <summary>Destroys the object at the end of the current frame (a scene object with its children and components).</summary>
    public static void Destroy(EngineObject obj) => Destroy(obj, 0f);

    /// <summary>Destroys the object at the end of the first frame at least <paramref name="delaySeconds"/> of scaled time from now.</summary>
    public static void Destroy(EngineObject obj, float delaySeconds)
    {
        if (IsNone(obj))
        {
            return;
        }

        DestroyQueue.Schedule(obj is Component c ? c.Carrier : obj, delaySeconds);
    }

    /// <summary>Destroys the object now, running OnDisable and OnDestroy inside the call.</summary>
    public static void DestroyImmediate(EngineObject obj)
    {
        if (IsNone(obj))
        {
            return;
        }

        DestroyQueue.DestroyNow(obj is Component c ? c.Carrier : obj);
    }

    /// <summary>A copy of the template; a scene object is copied with its whole hierarchy and named "&lt;name&gt;(Clone)".</summary>
    public static T Instantiate<T>(T template)
        where T : EngineObject => ObjectCloner.Instantiate(template, null);

    /// <summary>As <see cref="Instantiate{T}(T)"/>, with the copy placed under <paramref name="parent"/> keeping its local values.</summary>
    public static T Instantiate<T>(T template, Transform parent)
        where T : EngineObject => ObjectCloner.Instantiate(template, parent);

    public override string ToString() => Name + " (" + GetType().Name + ")";

    /// <summary>Copy of an asset-like object for Instantiate; scene objects and components are copied by the engine instead.</summary>
    protected internal virtual EngineObject CreateCopy()
    {
        var copy = (EngineObject)MemberwiseClone();
        copy.InstanceId = Interlocked.Increment(ref nextInstanceId);
        copy.IsDestroyed = false;
        return copy;
    }

    /// <summary>Tears the object down; called once by the destroy queue.</summary>
    internal virtual void DestroyCore() => IsDestroyed = true;
}
