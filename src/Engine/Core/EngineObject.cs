using System.Diagnostics.CodeAnalysis;
using Engine.Transforms;

namespace Engine.Core;

/// <summary>Base of everything the engine owns: scene objects, components and assets. Main thread only.</summary>
public abstract class EngineObject
{
    private const byte DestroyedBit = 1;
    private const byte CarriedBit = 2;

    private static int nextInstanceId;
    private string name = string.Empty;

    // Destroyed and carried-by-another, in one byte: while it is 0 the object is live without asking IsGone,
    // which keeps the "none" test (run on every blow of a battle) to a field test.
    private byte liveness;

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
    public bool IsAlive => liveness == 0 || !IsGone;

    internal bool IsDestroyed
    {
        get => (liveness & DestroyedBit) != 0;
        set => liveness = (byte)(value ? liveness | DestroyedBit : liveness & ~DestroyedBit);
    }

    /// <summary>Set while a carrier decides this object's liveness (see <see cref="IsGone"/> overrides).</summary>
    private protected bool IsCarried
    {
        get => (liveness & CarriedBit) != 0;
        set => liveness = (byte)(value ? liveness | CarriedBit : liveness & ~CarriedBit);
    }

    /// <summary>Destroyed, or (for a carried component) its carrier is.</summary>
    internal virtual bool IsGone => IsDestroyed;

    /// <summary>
    /// True when the object is neither destroyed nor carried by another component: live, told by one field. False
    /// does not mean gone (a carried object lives as long as its carrier); ask <see cref="IsNone"/> then.
    /// </summary>
    public bool IsPlainlyAlive => liveness == 0;

    /// <summary>True when the object is null or destroyed: the engine's "none" test.</summary>
    public static bool IsNone([NotNullWhen(false)] EngineObject? obj) => obj is null || (obj.liveness != 0 && obj.IsGone);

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

    /// <summary>
    /// Destroys the object now; <paramref name="allowDestroyingAssets"/> is accepted for the one shape the script
    /// host redirects, and changes nothing, since assets here are plain objects the resource cache drops.
    /// </summary>
    public static void DestroyImmediate(EngineObject obj, bool allowDestroyingAssets)
    {
        _ = allowDestroyingAssets;
        DestroyImmediate(obj);
    }

    /// <summary>Keeps the object's root hierarchy (a component's scene object) alive through scene loads.</summary>
    public static void KeepAcrossSceneLoads(EngineObject obj)
    {
        switch (obj)
        {
            case SceneObject so:
                SceneManager.KeepAcrossSceneLoads(so);
                break;
            case Component c when !IsNone(c):
                SceneManager.KeepAcrossSceneLoads(c.SceneObject);
                break;
        }
    }

    /// <summary>The first live component of type T on an active object in the loaded scenes; null when none.</summary>
    public static T? FindObjectOfType<T>()
        where T : class => SceneQuery.FindObjectOfType<T>();

    public static Component? FindObjectOfType(Type type) => SceneQuery.FindObjectOfType(type);

    /// <summary>Every live component of type T on active objects in the loaded scenes.</summary>
    public static T[] FindObjectsOfType<T>()
        where T : class => SceneQuery.FindObjectsOfType<T>(false);

    public static Component[] FindObjectsOfType(Type type) => SceneQuery.FindObjectsOfType(type, false);

    /// <summary>Every live component of that type, on inactive objects too.</summary>
    public static Component[] FindObjectsOfTypeAll(Type type) => SceneQuery.FindObjectsOfType(type, true);

    /// <summary>A copy of the template; a scene object is copied with its whole hierarchy and named "&lt;name&gt;(Clone)".</summary>
    public static T Instantiate<T>(T template)
        where T : EngineObject => ObjectCloner.Instantiate(template, null);

    /// <summary>As <see cref="Instantiate{T}(T)"/>, with the copy placed under <paramref name="parent"/> keeping its local values.</summary>
    public static T Instantiate<T>(T template, Transform parent)
        where T : EngineObject => ObjectCloner.Instantiate(template, parent);

    /// <summary>
    /// A copy of <paramref name="template"/> under <paramref name="parent"/> (local values kept) with its own active
    /// flag off: nothing in it wakes until it is activated, so it can be placed first. Main thread only.
    /// </summary>
    public static SceneObject InstantiateInactive(SceneObject template, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return ObjectCloner.Instantiate(template, parent, active: false);
    }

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
