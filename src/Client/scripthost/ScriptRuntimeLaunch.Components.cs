/*
 * Answers the component lookups, adds, name searches and messages that script code asks for, with
 * one static method per call form. The scene-object forms check the receiver, then split on
 * whether the wanted type belongs to the domain in ScriptRuntimeManager.appdomain; the component
 * forms swap the component for its scene object and forward. On the hot side, Match decides
 * whether a hosted behaviour answers for a class, and FirstHot is the short cut for behaviours
 * already bound. A lookup can change state: Match creates and binds the script object of a
 * behaviour that so far holds only a stored class name.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Client.Foundation;
using Engine.Core;
using Engine.Transforms;

namespace Client.ScriptHost;

/// <summary>
/// Component lookups, adds and messages made from the script. A program type goes to the engine as a plain call
/// would; a hot type walks the hosted behaviours and matches their script objects by type and base types (never by
/// interface). Single lookups give the script object; array and list forms hold script objects as well, since a
/// native array of a hot type cannot hold the behaviours.
/// </summary>
public sealed partial class ScriptRuntimeLaunch
{
    /// <summary>
    /// Used by both child searches, so a missing transform is reported with the same words as a
    /// missing scene object.
    /// </summary>
    private const string MissingObject = "TransformHelper.FindChild: the scene object is missing";

    // Scene-object family.
    public static T AddComponent_Generic<T>(SceneObject go)
        where T : Component => (T)AddComponentInstance(ScriptRuntimeManager.appdomain, Live(go), typeof(T));

    /// <summary>
    /// <see cref="GetComponent_Generic{T}"/> for a call site whose type argument the rewrite saw to be a script
    /// class: no question whether T is hot on the per-frame path.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T? GetComponent_GenericHot<T>(SceneObject go)
        where T : class
    {
        if (EngineObject.IsNone(go))
        {
            ThrowMissingObject();
        }

        return FirstHot<T>(go);
    }

    /// <summary>
    /// The component counterpart of GetComponent_GenericHot. T must be a hot class: FirstHot looks
    /// only at script objects, so a program component of type T would not be found here.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T? Component_GetComponent_GenericHot<T>(Component c)
        where T : class
    {
        if (EngineObject.IsNone(c))
        {
            ThrowMissingComponent();
        }

        return FirstHot<T>(c.SceneObject);
    }

    /// <summary>
    /// Arguments are evaluated from left to right, so a missing object or a type unknown to the
    /// domain throws before anything is added. The cast requires the hot class to derive from
    /// Component.
    /// </summary>
    public static Component AddComponent_Type(SceneObject go, Type type) => (Component)AddComponentInstance(ScriptRuntimeManager.appdomain, Live(go), Descriptor(type));

    /// <summary>
    /// A hot interface gives null before FirstHot is reached, because the type test in FirstHot
    /// would accept an implementing script object, while hot lookups match by base class only.
    /// </summary>
    public static T? GetComponent_Generic<T>(SceneObject go)
        where T : class => HotFlag<T>.IsHot ? (HotFlag<T>.IsInterface ? null : FirstHot<T>(Live(go))) : Live(go).GetComponent<T>();

    public static Component? GetComponent_Type(SceneObject go, Type type) => AsComponent(GetComponentInstance(Live(go), Descriptor(type)));

    /// <summary>
    /// The name must be the full name as the type table has it, with '+' before a nested type. An
    /// unknown or null name throws KeyNotFoundException, whereas a known type that is not on the
    /// object gives null.
    /// </summary>
    public static Component? GetComponent_TypeName(SceneObject go, string typeName) => AsComponent(GetComponentInstance(Live(go), Descriptor(typeName)));

    public static T[] GetComponents_Generic<T>(SceneObject go)
        where T : class => HotFlag<T>.IsHot ? Collect<T>(Live(go), Scope.Own, false) : Live(go).GetComponents<T>();

    public static void GetComponents_GResult<T>(SceneObject go, List<T> results)
        where T : class
    {
        if (HotFlag<T>.IsHot)
        {
            Fill(Live(go), Scope.Own, false, results);
        }
        else
        {
            Live(go).GetComponents(results);
        }
    }

    public static Component[] GetComponents_Type(SceneObject go, Type type) => ComponentArray(Live(go), Descriptor(type), Scope.Own, false);

    /// <summary>
    /// The type is resolved before the receiver is checked, so a null or unknown type is reported
    /// ahead of a missing object. The search uses the table's type of that full name.
    /// </summary>
    public static void GetComponents_TypeResult(SceneObject go, Type type, List<Component> results)
    {
        var t = Descriptor(type);
        if (IsHot(t))
        {
            Fill(Live(go), Scope.Own, false, t, results);
        }
        else
        {
            Live(go).GetComponents(t, results);
        }
    }

    public static T? GetComponentInChildren_Generic<T>(SceneObject go)
        where T : class => GetComponentInChildren_GenericFlag<T>(go, false);

    /// <summary>
    /// A hot T is passed as typeof(T), without Descriptor: HotFlag has already tied it to the
    /// domain, so no table lookup is needed. The cast holds because Match returns only objects
    /// whose class is T or derives from it.
    /// </summary>
    public static T? GetComponentInChildren_GenericFlag<T>(SceneObject go, bool includeInactive)
        where T : class => HotFlag<T>.IsHot ? (T?)GetComponentInChildrenInstance(Live(go), typeof(T), includeInactive) : Live(go).GetComponentInChildren<T>(includeInactive);

    public static Component? GetComponentInChildren_Type(SceneObject go, Type type) => GetComponentInChildren_TypeFlag(go, type, false);

    public static Component? GetComponentInChildren_TypeFlag(SceneObject go, Type type, bool includeInactive) =>
        AsComponent(GetComponentInChildrenInstance(Live(go), Descriptor(type), includeInactive));

    /// <summary>
    /// There is no flag for inactive objects in this form; on the hot side
    /// GetComponentInParentInstance asks for the behaviours with includeInactive set to false.
    /// </summary>
    public static T? GetComponentInParent_Generic<T>(SceneObject go)
        where T : class => HotFlag<T>.IsHot ? (T?)GetComponentInParentInstance(Live(go), typeof(T)) : Live(go).GetComponentInParent<T>();

    public static Component? GetComponentInParent_Type(SceneObject go, Type type) => AsComponent(GetComponentInParentInstance(Live(go), Descriptor(type)));

    public static T[] GetComponentsInChildren_Generic<T>(SceneObject go)
        where T : class => GetComponentsInChildren_GenericFlag<T>(go, false);

    /// <summary>
    /// A hot interface gives an empty array here, since Match walks base classes and never meets an
    /// interface.
    /// </summary>
    public static T[] GetComponentsInChildren_GenericFlag<T>(SceneObject go, bool includeInactive)
        where T : class => HotFlag<T>.IsHot ? Collect<T>(Live(go), Scope.Children, includeInactive) : Live(go).GetComponentsInChildren<T>(includeInactive);

    public static void GetComponentsInChildren_GAResult<T>(SceneObject go, bool includeInactive, List<T> results)
        where T : class
    {
        if (HotFlag<T>.IsHot)
        {
            Fill(Live(go), Scope.Children, includeInactive, results);
        }
        else
        {
            Live(go).GetComponentsInChildren(includeInactive, results);
        }
    }

    public static void GetComponentsInChildren_GResult<T>(SceneObject go, List<T> results)
        where T : class => GetComponentsInChildren_GAResult(go, false, results);

    public static Component[] GetComponentsInChildren_Type(SceneObject go, Type type) => ComponentArray(Live(go), Descriptor(type), Scope.Children, false);

    public static Component[] GetComponentsInChildren_TypeFlag(SceneObject go, Type type, bool includeInactive) =>
        ComponentArray(Live(go), Descriptor(type), Scope.Children, includeInactive);

    public static T[] GetComponentsInParent_Generic<T>(SceneObject go)
        where T : class => GetComponentsInParent_GenericFlag<T>(go, false);

    public static T[] GetComponentsInParent_GenericFlag<T>(SceneObject go, bool includeInactive)
        where T : class => HotFlag<T>.IsHot ? Collect<T>(Live(go), Scope.Parents, includeInactive) : Live(go).GetComponentsInParent<T>(includeInactive);

    public static void GetComponentsInParent_GAResult<T>(SceneObject go, bool includeInactive, List<T> results)
        where T : class
    {
        if (HotFlag<T>.IsHot)
        {
            Fill(Live(go), Scope.Parents, includeInactive, results);
        }
        else
        {
            Live(go).GetComponentsInParent(includeInactive, results);
        }
    }

    public static Component[] GetComponentsInParent_Type(SceneObject go, Type type) => ComponentArray(Live(go), Descriptor(type), Scope.Parents, false);

    public static Component[] GetComponentsInParent_TypeFlag(SceneObject go, Type type, bool includeInactive) =>
        ComponentArray(Live(go), Descriptor(type), Scope.Parents, includeInactive);

    public static void SceneObject_SendMessage_String(SceneObject go, string name) => Send(Live(go), name, null, false);

    public static void SceneObject_SendMessage_String_Value(SceneObject go, string name, object? value) => Send(Live(go), name, value, true);

    /// <summary>
    /// The options make no difference to delivery: Send always passes DontRequireReceiver to the
    /// engine. The same goes for the other forms that take options.
    /// </summary>
    public static void SceneObject_SendMessage_String_Options(SceneObject go, string name, SendMessageOptions options)
    {
        _ = options;
        Send(Live(go), name, null, false);
    }

    public static void SceneObject_SendMessage_String_Value_Options(SceneObject go, string name, object? value, SendMessageOptions options)
    {
        _ = options;
        Send(Live(go), name, value, true);
    }

    // Component family: the receiver is the component (a script object answers with its carrier's object).
    public static T? Component_GetComponent_Generic<T>(Component c)
        where T : class => GetComponent_Generic<T>(Of(c));


    /// <summary>
    /// The receiver is checked twice on this path: Of tests the component, then Live in the
    /// forwarded form tests the scene object it belongs to.
    /// </summary>
    public static Component? Component_GetComponent_Type(Component c, Type type) => GetComponent_Type(Of(c), type);

    public static Component? Component_GetComponent_TypeName(Component c, string typeName) => GetComponent_TypeName(Of(c), typeName);

    public static T[] Component_GetComponents_Generic<T>(Component c)
        where T : class => GetComponents_Generic<T>(Of(c));

    public static void Component_GetComponents_GResult<T>(Component c, List<T> results)
        where T : class => GetComponents_GResult(Of(c), results);

    public static Component[] Component_GetComponents_Type(Component c, Type type) => GetComponents_Type(Of(c), type);

    public static void Component_GetComponents_TypeResult(Component c, Type type, List<Component> results) => GetComponents_TypeResult(Of(c), type, results);

    public static T? Component_GetComponentInChildren_Generic<T>(Component c)
        where T : class => GetComponentInChildren_Generic<T>(Of(c));

    public static T? Component_GetComponentInChildren_GenericFlag<T>(Component c, bool includeInactive)
        where T : class => GetComponentInChildren_GenericFlag<T>(Of(c), includeInactive);

    public static Component? Component_GetComponentInChildren_Type(Component c, Type type) => GetComponentInChildren_Type(Of(c), type);

    public static Component? Component_GetComponentInChildren_TypeFlag(Component c, Type type, bool includeInactive) => GetComponentInChildren_TypeFlag(Of(c), type, includeInactive);

    public static T? Component_GetComponentInParent_Generic<T>(Component c)
        where T : class => GetComponentInParent_Generic<T>(Of(c));

    public static Component? Component_GetComponentInParent_Type(Component c, Type type) => GetComponentInParent_Type(Of(c), type);

    public static T[] Component_GetComponentsInChildren_Generic<T>(Component c)
        where T : class => GetComponentsInChildren_Generic<T>(Of(c));

    public static T[] Component_GetComponentsInChildren_GenericFlag<T>(Component c, bool includeInactive)
        where T : class => GetComponentsInChildren_GenericFlag<T>(Of(c), includeInactive);

    public static void Component_GetComponentsInChildren_GAResult<T>(Component c, bool includeInactive, List<T> results)
        where T : class => GetComponentsInChildren_GAResult(Of(c), includeInactive, results);

    public static void Component_GetComponentsInChildren_GResult<T>(Component c, List<T> results)
        where T : class => GetComponentsInChildren_GResult(Of(c), results);

    public static Component[] Component_GetComponentsInChildren_Type(Component c, Type type) => GetComponentsInChildren_Type(Of(c), type);

    public static Component[] Component_GetComponentsInChildren_TypeFlag(Component c, Type type, bool includeInactive) => GetComponentsInChildren_TypeFlag(Of(c), type, includeInactive);

    public static T[] Component_GetComponentsInParent_Generic<T>(Component c)
        where T : class => GetComponentsInParent_Generic<T>(Of(c));

    public static T[] Component_GetComponentsInParent_GenericFlag<T>(Component c, bool includeInactive)
        where T : class => GetComponentsInParent_GenericFlag<T>(Of(c), includeInactive);

    public static void Component_GetComponentsInParent_GAResult<T>(Component c, bool includeInactive, List<T> results)
        where T : class => GetComponentsInParent_GAResult(Of(c), includeInactive, results);

    public static Component[] Component_GetComponentsInParent_Type(Component c, Type type) => GetComponentsInParent_Type(Of(c), type);

    public static Component[] Component_GetComponentsInParent_TypeFlag(Component c, Type type, bool includeInactive) => GetComponentsInParent_TypeFlag(Of(c), type, includeInactive);

    public static void Component_SendMessage_String(Component c, string name) => Send(Of(c), name, null, false);

    public static void Component_SendMessage_String_Value(Component c, string name, object? value) => Send(Of(c), name, value, true);

    public static void Component_SendMessage_String_Options(Component c, string name, SendMessageOptions options)
    {
        _ = options;
        Send(Of(c), name, null, false);
    }

    public static void Component_SendMessage_String_Value_Options(Component c, string name, object? value, SendMessageOptions options)
    {
        _ = options;
        Send(Of(c), name, value, true);
    }

    // TransformHelper's generic searches.
    public static T? TransformHelperFindChild_1<T>(SceneObject go, string path)
        where T : class
    {
        if (EngineObject.IsNone(go))
        {
            throw new NullReferenceException(MissingObject);
        }

        return TransformHelperFindChild_2<T>(go.Transform, path);
    }

    public static T? TransformHelperFindChild_2<T>(Transform trans, string path)
        where T : class
    {
        if (EngineObject.IsNone(trans))
        {
            throw new NullReferenceException(MissingObject);
        }

        // The path is resolved first and the component is looked up on that one object only. No
        // child at the path, or a child without the component, gives null; only a missing starting
        // transform throws.
        var child = TransformHelper.FindChild(trans, path);
        return child == null ? null : (T?)GetComponentInstance(child, typeof(T));
    }

    public static T? TransformHelperFindParent_1<T>(Transform trans)
        where T : class
    {
        if (EngineObject.IsNone(trans))
        {
            throw new NullReferenceException("TransformHelper.FindParent: the transform is missing");
        }

        // The walk starts at the transform itself, so a component on its own object wins over one
        // on an ancestor. It ends at the root or at the first ancestor that the engine reports as
        // gone.
        for (var t = trans; t != null && !EngineObject.IsNone(t); t = t.Parent)
        {
            if (GetComponentInstance(t.SceneObject, typeof(T)) is T found)
            {
                return found;
            }
        }

        return null;
    }

    public static T? TransformHelperFindParent_2<T>(Transform trans, string name)
        where T : class
    {
        if (EngineObject.IsNone(trans))
        {
            throw new NullReferenceException("TransformHelper.FindParent: the transform is missing");
        }

        // Only the nearest object with that name is asked. If it lacks the component the result is
        // null, even when an ancestor further up has both the name and the component.
        var parent = FindParent(trans, name);
        return parent == null ? null : (T?)GetComponentInstance(parent.SceneObject, typeof(T));
    }

    /// <summary>The nearest of the transform and its ancestors named <paramref name="name"/> or that name with "(Clone)".</summary>
    public static Transform? FindParent(Transform? trans, string name)
    {
        for (var t = trans; t != null && !EngineObject.IsNone(t); t = t.Parent)
        {
            var own = t.SceneObject.Name;
            // "(Clone)" has 7 characters, so the length test admits nothing between the name and
            // the suffix. For the name "Door" (4), "Door(Clone)" has 11 characters and matches,
            // while "Door Big(Clone)" has 15 and does not, although it starts and ends correctly.
            if (own == name || (own.Length == name.Length + 7 && own.StartsWith(name, StringComparison.Ordinal) && own.EndsWith("(Clone)", StringComparison.Ordinal)))
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Base chain identity: the candidate is the type or derives from it; interfaces never match.</summary>
    public static bool IsSubclassOf(Type baseType, Type? candidate)
    {
        // Unlike Type.IsSubclassOf, the type itself counts, because the walk begins at the
        // candidate. With C deriving from B and B from A, asking for A succeeds on the third step.
        // A null candidate gives false.
        for (var t = candidate; t != null; t = t.BaseType)
        {
            if (t == baseType)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The first component of that type on the object: the engine's answer for a program type, the first matching script object for a hot one.</summary>
    public static object? GetComponentInstance(SceneObject? go, Type type)
    {
        // A missing object gives null here rather than an exception; callers that must throw run
        // Live or their own check first.
        if (EngineObject.IsNone(go))
        {
            return null;
        }

        if (!IsHot(type))
        {
            return go.GetComponent(type);
        }

        // Components are tried in index order, so of two matching script objects the one at the
        // lower index wins. Behaviours that are no longer alive are passed over.
        for (var i = 0; i < go.ComponentCount; i++)
        {
            if (go.ComponentAt(i) is HotBehaviourAdapter { IsAlive: true } behaviour && Match(behaviour, type) is { } instance)
            {
                return instance;
            }
        }

        return null;
    }

    public static object? GetComponentInChildrenInstance(SceneObject go, Type type, bool includeInactive)
    {
        if (!IsHot(type))
        {
            return go.GetComponentInChildren(type, includeInactive);
        }

        // The engine decides the order and which inactive objects are left out; Match decides the
        // class. The walk stops at the first match, so unbound behaviours after it stay unbound.
        foreach (var behaviour in go.GetComponentsInChildren<HotBehaviourAdapter>(includeInactive))
        {
            if (Match(behaviour, type) is { } instance)
            {
                return instance;
            }
        }

        return null;
    }

    public static object? GetComponentInParentInstance(SceneObject go, Type type)
    {
        if (!IsHot(type))
        {
            return go.GetComponentInParent(type);
        }

        foreach (var behaviour in go.GetComponentsInParent<HotBehaviourAdapter>(false))
        {
            if (Match(behaviour, type) is { } instance)
            {
                return instance;
            }
        }

        return null;
    }

    /// <summary>Adds a component: the engine's for a program type; for a hot type a hosted behaviour whose script object (made without its constructor) is woken and enabled before this returns.</summary>
    public static object AddComponentInstance(ScriptDomain? domain, SceneObject go, Type type)
    {
        if (!IsHot(type))
        {
            return go.AddComponent(type);
        }

        // The object is made before the behaviour is added, so a type that cannot be instantiated,
        // such as an abstract class, throws without leaving an empty behaviour on the scene
        // object.
        var instance = RuntimeHelpers.GetUninitializedObject(type);
        var behaviour = go.AddComponent<HotBehaviourAdapter>();
        behaviour.Attach(domain, instance);
        behaviour.Wake();
        // Both properties are read after Wake, so they reflect whatever state it leaves. A
        // behaviour that is dead or inactive by then is not enabled, but the script object is
        // still returned.
        if (behaviour.IsAlive && behaviour.IsActiveForHub)
        {
            behaviour.EnableStep();
        }

        return instance;
    }

    /// <summary>Binds a script object of <paramref name="type"/> (no constructor, no wake) to an unbound behaviour and injects its stored values.</summary>
    public static object NewHotInstance(ScriptDomain? domain, HotBehaviourAdapter behaviour, Type type)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        // No constructor or field initializer runs, so the instance fields start as zero or null
        // until stored values are written.
        var instance = RuntimeHelpers.GetUninitializedObject(type);
        behaviour.Attach(domain, instance);
        // This must follow Attach: it takes no argument and works on the instance that Attach has
        // just given the behaviour.
        behaviour.ValueToHotInstance();
        return instance;
    }

    /// <summary>
    /// The single lookup of a hot class on one object, typed: the per-frame form scripts call most. Inlined into
    /// the script's call site, where T is exact, the match is a method-table compare for a sealed class instead of
    /// a generic cast helper behind a dictionary lookup; the walk makes no call until it meets a behaviour that is
    /// not plainly alive or not bound, which <see cref="FirstHotFrom{T}"/> takes on from there.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static T? FirstHot<T>(SceneObject go)
        where T : class
    {
        var count = go.ComponentCount;
        for (var i = 0; i < count; i++)
        {
            if (go.ComponentAt(i) is HotBehaviourAdapter behaviour)
            {
                var instance = behaviour.HotInstance;
                // The index handed over is i, not i + 1, because this behaviour is still
                // undecided. With an engine component at 0, a bound script object of another class
                // at 1 and an unbound behaviour at 2, the full walk starts at 2 and the first two
                // are not tried again.
                if (!behaviour.IsPlainlyAlive || instance is null)
                {
                    return FirstHotFrom<T>(go, i);
                }

                if (instance is T typed)
                {
                    // T is a script class (never an interface): its own class or a base.
                    return typed;
                }
            }
        }

        return null;
    }

    /// <summary>The full walk of <see cref="FirstHot{T}"/> from that place: liveness asked, unbound stored behaviours bound.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static T? FirstHotFrom<T>(SceneObject go, int start)
        where T : class
    {
        for (var i = start; i < go.ComponentCount; i++)
        {
            if (go.ComponentAt(i) is not HotBehaviourAdapter behaviour || !behaviour.IsAlive)
            {
                continue;
            }

            var instance = behaviour.HotInstance;
            if (instance is T typed)
            {
                return typed;
            }

            // Match is called only for an unbound behaviour. A bound object that failed the type
            // test above cannot match, so the walk simply goes on.
            if (instance is null && Match(behaviour, typeof(T)) is T made)
            {
                return made;
            }
        }

        return null;
    }

    /// <summary>
    /// Gives the behaviour's script object if its class is the wanted type or derives from it, else
    /// null. A behaviour without a script object is judged by its stored class name and is bound
    /// only when that class matches, so a lookup for another class leaves it untouched.
    /// </summary>
    private static object? Match(HotBehaviourAdapter behaviour, Type type)
    {
        if (behaviour.HotInstance is { } instance)
        {
            return IsSubclassOf(type, instance.GetType()) ? instance : null;
        }

        if (string.IsNullOrEmpty(behaviour.dllBehaviourTypeName))
        {
            return null;
        }

        var domain = ScriptRuntimeManager.appdomain;
        var stored = domain?.GetType(behaviour.dllBehaviourTypeName);
        // The type table also holds program types, so IsHotType is needed to keep a stored name
        // from creating a program class as a script object. A name unknown to the domain, or no
        // current domain, gives null.
        return stored != null && domain!.IsHotType(stored) && IsSubclassOf(type, stored) ? NewHotInstance(domain, behaviour, stored) : null;
    }

    /// <summary>
    /// Builds on Fill with a fresh list; when nothing matches the result is an empty array, not
    /// null.
    /// </summary>
    private static T[] Collect<T>(SceneObject go, Scope scope, bool includeInactive)
        where T : class
    {
        var list = new List<T>();
        Fill(go, scope, includeInactive, list);
        return [.. list];
    }

    private static void Fill<T>(SceneObject go, Scope scope, bool includeInactive, List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        // The caller's list is emptied first, so the results replace its old content and an empty
        // list means that nothing matched.
        results.Clear();
        foreach (var behaviour in Behaviours(go, scope, includeInactive))
        {
            if (Match(behaviour, typeof(T)) is T instance)
            {
                results.Add(instance);
            }
        }
    }

    /// <summary>
    /// The untyped counterpart of the generic Fill, for callers that hold a Type and a list of
    /// Component.
    /// </summary>
    private static void Fill(SceneObject go, Scope scope, bool includeInactive, Type type, List<Component> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var behaviour in Behaviours(go, scope, includeInactive))
        {
            if (Match(behaviour, type) is { } instance)
            {
                // A script object that is not itself a Component cannot go into this list, so the
                // behaviour that hosts it stands in.
                results.Add(instance as Component ?? behaviour);
            }
        }
    }

    private static Component[] ComponentArray(SceneObject go, Type type, Scope scope, bool includeInactive)
    {
        if (!IsHot(type))
        {
            var found = scope switch
            {
                Scope.Own => go.GetComponents(type),
                Scope.Children => go.GetComponentsInChildren(type, includeInactive),
                _ => go.GetComponentsInParent(type, includeInactive),
            };
            // The array gets the requested element type where that type is a component, so the
            // script can cast the result: asking for Transform gives a Transform[] typed as
            // Component[]. For an interface or another type the elements stay Component.
            var typed = Array.CreateInstance(type.IsAssignableTo(typeof(Component)) ? type : typeof(Component), found.Length);
            Array.Copy(found, typed, found.Length);
            return typed as Component[] ?? found;
        }

        var list = new List<Component>();
        Fill(go, scope, includeInactive, type, list);
        // The element type is chosen as in the branch above. It fits the list: if the type derives
        // from Component, each match is itself a component of that type; otherwise the array is a
        // plain Component[] that can also take hosting behaviours.
        var result = (Component[])Array.CreateInstance(type.IsAssignableTo(typeof(Component)) ? type : typeof(Component), list.Count);
        list.CopyTo(result);
        return result;
    }

    /// <summary>
    /// The inactive flag has no effect for Scope.Own, which asks the engine for the object's own
    /// behaviours without it.
    /// </summary>
    private static HotBehaviourAdapter[] Behaviours(SceneObject go, Scope scope, bool includeInactive) => scope switch
    {
        Scope.Own => go.GetComponents<HotBehaviourAdapter>(),
        Scope.Children => go.GetComponentsInChildren<HotBehaviourAdapter>(includeInactive),
        _ => go.GetComponentsInParent<HotBehaviourAdapter>(includeInactive),
    };

    /// <summary>
    /// Delivers a message in two rounds, first to the engine's receivers and then through
    /// HotBehaviourAdapter to script objects. A null name does nothing, though callers have already
    /// checked the receiver by then.
    /// </summary>
    private static void Send(SceneObject go, string? name, object? value, bool hasValue)
    {
        if (name == null)
        {
            return;
        }

        // The flag keeps a message sent with a null value apart from one sent without a value,
        // which the value alone cannot show. DontRequireReceiver is passed because the method may
        // exist only on a script object, which the engine call does not cover.
        if (hasValue)
        {
            go.SendMessage(name, value, SendMessageOptions.DontRequireReceiver);
        }
        else
        {
            go.SendMessage(name, SendMessageOptions.DontRequireReceiver);
        }

        HotBehaviourAdapter.SendMessage(go.Transform, name, value);
    }

    /// <summary>
    /// Fits a lookup result to a Component return type: a component passes through as it is, and
    /// another script object is replaced by what HotPeers.CarrierOf gives for it.
    /// </summary>
    private static Component? AsComponent(object? found) => found switch
    {
        null => null,
        Component c => c,
        _ => HotPeers.CarrierOf(found),
    };

    /// <summary>
    /// Returns its argument so the check can sit inside a call expression. After the throw helper,
    /// marked DoesNotReturn, the compiler treats the object as not null.
    /// </summary>
    private static SceneObject Live(SceneObject? go)
    {
        if (EngineObject.IsNone(go))
        {
            ThrowMissingObject();
        }

        return go;
    }

    private static SceneObject Of(Component? c)
    {
        if (EngineObject.IsNone(c))
        {
            ThrowMissingComponent();
        }

        return c.SceneObject;
    }

    // Throws kept out of line so the receiver checks inline into the lookups.
    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowMissingObject() => throw new NullReferenceException("the scene object is missing or destroyed");

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowMissingComponent() => throw new NullReferenceException("the component is missing or destroyed");

    /// <summary>
    /// With no current domain this is false for any type, so the lookups that ask it go to the
    /// engine.
    /// </summary>
    private static bool IsHot(Type type) => ScriptRuntimeManager.appdomain?.IsHotType(type) == true;

    /// <summary>A type object as the domain knows it: unknown to the table of loaded types is the table's key-not-found error.</summary>
    private static Type Descriptor(Type? type)
    {
        // The lookup goes by full name, not by identity, so the result is the table's type of that
        // name. A null type is an argument error, while a type without a full name ends as
        // key-not-found.
        ArgumentNullException.ThrowIfNull(type);
        return Descriptor(type.FullName);
    }

    private static Type Descriptor(string? fullName)
    {
        var domain = ScriptRuntimeManager.appdomain;
        return domain?.GetType(fullName) ?? throw new KeyNotFoundException("The script domain knows no type '" + fullName + "'.");
    }

    /// <summary>
    /// How far a search reaches from the object. Both switches over this enum handle Parents in
    /// their default arm, so a value added here would be searched as Parents until they name it.
    /// </summary>
    private enum Scope
    {
        Own,
        Children,
        Parents,
    }

    /// <summary>Whether a generic argument is a hot type, worked out once per type (a hot type's copy goes with its domain).</summary>
    private static class HotFlag<T>
    {
        /// <summary>
        /// A program type from the default load context is not collectible, so it is ruled out
        /// without asking the domain. The answer is fixed once, so the domain that defines T must
        /// already be current when this is worked out; a false result would last as long as the
        /// type.
        /// </summary>
        public static readonly bool IsHot = typeof(T).IsCollectible && ScriptRuntimeManager.appdomain?.IsHotType(typeof(T)) == true;

        /// <summary>
        /// Kept apart from IsHot because only the single lookup in GetComponent_Generic needs it;
        /// the other hot forms rule out interfaces through Match.
        /// </summary>
        public static readonly bool IsInterface = typeof(T).IsInterface;
    }
}
