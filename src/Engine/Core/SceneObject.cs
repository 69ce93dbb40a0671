using Engine.Routines;
using Engine.Transforms;

namespace Engine.Core;

/// <summary>An object in a scene: name, active flag, layer, a transform and an ordered list of components. Main thread only.</summary>
public sealed class SceneObject : EngineObject
{
    // Objects whose active state a refresh changed: a stack shared by nested refreshes (see RefreshActive).
    private static SceneObject?[] changedStack = new SceneObject?[32];
    private static int changedCount;
    private static readonly HookMask TransformHooks = HookCache.Get(typeof(Transform));

    // Replaced by a copy, never changed in place, while a lifecycle walk is running over it.
    private List<Component> components = [];
    private int walks;
    private bool activeSelf = true;

    /// <summary>Creates an active object at the root of the active scene.</summary>
    public SceneObject(string name)
        : this(name, SceneManager.ActiveScene)
    {
    }

    private SceneObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform { SceneObject = this, Hooks = TransformHooks };
        components.Add(Transform);
        Scene = scene;
        scene?.AddRoot(this);
        ActiveInHierarchy = scene is not null;
    }

    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, with every parent active, and in a scene.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Layer number 0..31, used by camera culling masks.</summary>
    public int Layer { get; set; }

    /// <summary>The scene the object's root belongs to; null for a template outside every scene.</summary>
    public Scene? Scene { get; private set; }

    internal List<Component> ComponentList => components;

    /// <summary>How many components the object has, its transform included; with <see cref="ComponentAt"/> a walk without a copy.</summary>
    public int ComponentCount => components.Count;

    /// <summary>The component at that place in component order (destroyed ones included until the frame ends).</summary>
    public Component ComponentAt(int index) => components[index];

    /// <summary>Set while OnDisable/OnDestroy run for a destroy; the object can no longer wake.</summary>
    internal bool TearingDown { get; set; }

    /// <summary>An object outside every scene: it never wakes or updates and Find does not see it; use it as a template for Instantiate.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null);

    /// <summary>Activates or deactivates the object; children follow in the hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        RefreshActive();
    }

    /// <summary>
    /// Runs the pending Start of the live components of this object and its children now and puts them into the
    /// frame's passes, so an object activated mid-frame (a pooled copy) takes part in this frame like one that ran
    /// before. Components already started are left as they are. Main thread only.
    /// </summary>
    public void StartNow()
    {
        // By index: a Start may add a component or a child.
        for (var i = 0; i < components.Count; i++)
        {
            Lifecycle.StartNow(components[i]);
        }

        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.StartNow();
        }
    }

    /// <summary>Adds a component; when the object is active its Awake and OnEnable run inside this call.</summary>
    public T AddComponent<T>()
        where T : Component => (T)AddComponent(typeof(T));

    /// <summary>Adds a component of a concrete component type.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException("Not a concrete component type: " + type.FullName, nameof(type));
        }

        if (type == typeof(Transform))
        {
            Log.Error("A scene object has exactly one transform: " + Name);
            return Transform;
        }

        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(component);
        Lifecycle.Refresh(component);
        return component;
    }

    internal void AttachComponent(Component component)
    {
        component.SceneObject = this;
        component.Hooks = HookCache.Get(component.GetType());
        WritableComponents().Add(component);
    }

    internal void DetachComponent(Component component) => WritableComponents().Remove(component);

    // Lookups: components in order; children depth-first in order, the object itself first.
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The first component whose type's name or full name is <paramref name="typeName"/>.</summary>
    public Component? GetComponent(string typeName)
    {
        foreach (var c in components)
        {
            var type = c.GetType();
            if (!c.IsDestroyed && (type.Name == typeName || type.FullName == typeName))
            {
                return c;
            }
        }

        return null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = ListPool<T>.Rent();
        GetComponents(list);
        var result = list.ToArray();
        ListPool<T>.Return(list);
        return result;
    }

    /// <summary>Clears <paramref name="results"/> and fills it.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectOwn(results);
    }

    public Component[] GetComponents(Type type)
    {
        var list = ListPool<Component>.Rent();
        GetComponents(type, list);
        var result = list.ToArray();
        ListPool<Component>.Return(list);
        return result;
    }

    /// <summary>Clears <paramref name="results"/> and fills it.</summary>
    public void GetComponents(Type type, List<Component> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectOwn(type, results);
    }

    public T? GetComponentInChildren<T>()
        where T : class => GetComponentInChildren<T>(false);

    public T? GetComponentInChildren<T>(bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public Component? GetComponentInChildren(Type type) => GetComponentInChildren(type, false);

    public Component? GetComponentInChildren(Type type, bool includeInactive)
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent(type);
        if (own is not null)
        {
            return own;
        }

        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren(type, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>()
        where T : class => GetComponentsInChildren<T>(false);

    public T[] GetComponentsInChildren<T>(bool includeInactive)
        where T : class
    {
        var list = ListPool<T>.Rent();
        GetComponentsInChildren(includeInactive, list);
        var result = list.ToArray();
        ListPool<T>.Return(list);
        return result;
    }

    public void GetComponentsInChildren<T>(List<T> results)
        where T : class => GetComponentsInChildren(false, results);

    /// <summary>Clears <paramref name="results"/> and fills it, depth-first.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectInChildren(includeInactive, results);
    }

    public Component[] GetComponentsInChildren(Type type) => GetComponentsInChildren(type, false);

    public Component[] GetComponentsInChildren(Type type, bool includeInactive)
    {
        var list = ListPool<Component>.Rent();
        CollectInChildren(type, includeInactive, list);
        var result = list.ToArray();
        ListPool<Component>.Return(list);
        return result;
    }

    public T? GetComponentInParent<T>()
        where T : class => GetComponentInParent<T>(false);

    public T? GetComponentInParent<T>(bool includeInactive)
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (includeInactive || obj.ActiveInHierarchy)
            {
                var found = obj.GetComponent<T>();
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public Component? GetComponentInParent(Type type) => GetComponentInParent(type, false);

    public Component? GetComponentInParent(Type type, bool includeInactive)
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (includeInactive || obj.ActiveInHierarchy)
            {
                var found = obj.GetComponent(type);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public T[] GetComponentsInParent<T>()
        where T : class => GetComponentsInParent<T>(false);

    public T[] GetComponentsInParent<T>(bool includeInactive)
        where T : class
    {
        var list = ListPool<T>.Rent();
        GetComponentsInParent(includeInactive, list);
        var result = list.ToArray();
        ListPool<T>.Return(list);
        return result;
    }

    /// <summary>Clears <paramref name="results"/> and fills it, the object itself first, then upwards.</summary>
    public void GetComponentsInParent<T>(bool includeInactive, List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (includeInactive || t.SceneObject.ActiveInHierarchy)
            {
                t.SceneObject.CollectOwn(results);
            }
        }
    }

    public Component[] GetComponentsInParent(Type type) => GetComponentsInParent(type, false);

    public Component[] GetComponentsInParent(Type type, bool includeInactive)
    {
        var list = ListPool<Component>.Rent();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (includeInactive || t.SceneObject.ActiveInHierarchy)
            {
                t.SceneObject.CollectOwn(type, list);
            }
        }

        var result = list.ToArray();
        ListPool<Component>.Return(list);
        return result;
    }

    // Messages by name.

    /// <summary>Calls the parameterless method of that name on every component of this object (not its children).</summary>
    public void SendMessage(string method) => MessageDispatch.Send(this, method, null, false, SendMessageOptions.RequireReceiver);

    /// <summary>Calls the method of that name with <paramref name="value"/> (or without, if it takes none) on every component.</summary>
    public void SendMessage(string method, object? value) => MessageDispatch.Send(this, method, value, true, SendMessageOptions.RequireReceiver);

    public void SendMessage(string method, object? value, SendMessageOptions options) => MessageDispatch.Send(this, method, value, true, options);

    /// <summary>Calls the parameterless method of that name on every component, with the given options.</summary>
    public void SendMessage(string method, SendMessageOptions options) => MessageDispatch.Send(this, method, null, false, options);

    // Finding.

    /// <summary>The first active object with that name, or the object at a path "root/child/grandchild"; null when none.</summary>
    public static SceneObject? Find(string nameOrPath) => SceneQuery.Find(nameOrPath);

    // Hierarchy state, kept by Transform and SceneManager.
    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.SetSceneRecursive(scene);
        }
    }

    /// <summary>Recomputes active-in-hierarchy for this subtree and runs the wake, enable and disable steps it causes.</summary>
    internal void RefreshActive()
    {
        // A callback that toggles again (a nested call) pushes above this call's range and pops it before
        // returning, so no list is rented or copied per call.
        var start = changedCount;
        UpdateActiveFlags(ParentActive());
        var end = changedCount;
        if (end == start)
        {
            return;
        }

        try
        {
            for (var i = start; i < end; i++)
            {
                var obj = changedStack[i]!;
                if (!obj.IsDestroyed)
                {
                    obj.RefreshComponents();
                }
            }
        }
        finally
        {
            for (var i = start; i < changedCount; i++)
            {
                changedStack[i] = null;
            }

            changedCount = start;
        }
    }

    internal void SetActiveSelfSilently(bool value) => activeSelf = value;

    internal void MarkDestroyed()
    {
        ActiveInHierarchy = false;
        IsDestroyed = true;
    }

    internal bool ParentActive()
    {
        var parent = Transform.Parent;
        return parent is null ? Scene is not null : parent.SceneObject.ActiveInHierarchy;
    }

    // Walks the list as it was when the walk began: a callback that adds or removes a component changes a copy.
    // No finally: the lifecycle steps catch what the hooks throw, and a count left high would only cost copies.
    private void RefreshComponents()
    {
        var list = components;
        walks++;
        for (var j = 0; j < list.Count; j++)
        {
            var c = list[j];
            Lifecycle.Refresh(c);
            if (!ActiveInHierarchy)
            {
                RoutineScheduler.StopAll(c);
            }
        }

        walks--;
    }

    private List<Component> WritableComponents()
    {
        if (walks > 0)
        {
            // One copy with room for the component about to be added.
            var copy = new List<Component>(components.Count + 1);
            copy.AddRange(components);
            components = copy;
        }

        return components;
    }

    private void UpdateActiveFlags(bool parentActive)
    {
        var now = parentActive && activeSelf && !IsDestroyed && !TearingDown;
        if (now == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = now;
        if (changedCount == changedStack.Length)
        {
            Array.Resize(ref changedStack, changedCount * 2);
        }

        changedStack[changedCount++] = this;
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.UpdateActiveFlags(now);
        }
    }

    internal void CollectOwn<T>(List<T> results)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    internal void CollectOwn(Type type, List<Component> results)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                results.Add(c);
            }
        }
    }

    internal void CollectInChildren<T>(bool includeInactive, List<T> results)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        CollectOwn(results);
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.CollectInChildren(includeInactive, results);
        }
    }

    internal void CollectInChildren(Type type, bool includeInactive, List<Component> results)
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        CollectOwn(type, results);
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.CollectInChildren(type, includeInactive, results);
        }
    }
}
