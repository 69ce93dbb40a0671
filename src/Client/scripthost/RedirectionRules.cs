/*
 * Fills a RedirectionMap by pairing engine and library methods with static handlers, both found by
 * reflection. Register runs the groups in order, and each target arrives by one of three routes:
 * ByName for a method without overloads, Exact for one parameter list, Table for a whole type
 * filtered by a rule that returns a handler name. The routes meet in Add, which has HandlerFor
 * find a handler of that name with a fitting signature and then offers the pair to the map. A
 * missing target or an unfit handler is logged and skipped, so one bad line does not stop the
 * rest. The class keeps no state; results go into the map and the returned list.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Client.Foundation;
using Engine.Core;
using Engine.Resources;
using Engine.Storage;
using Engine.Transforms;

namespace Client.ScriptHost;

/// <summary>
/// Which engine and library methods the script's calls are redirected from, and to which handler of
/// <see cref="ScriptRuntimeLaunch"/>: eleven groups in a fixed order. The first group is looked up method by method;
/// the others walk every public method of their types and pick a form by name, generic arity, parameter count and,
/// where those tie, one parameter's type. A form no rule names stays a plain call.
/// </summary>
/// <remarks>
/// How to add one: a new handler gets a public static method on <see cref="ScriptRuntimeLaunch"/> taking the receiver
/// (for an instance method) and then the target's parameters, with the target's result type and, for a generic target,
/// one type parameter; then a line in the group's rule below names it.
/// </remarks>
internal static class RedirectionRules
{
    /// <summary>
    /// DeclaredOnly leaves out inherited methods, so a walk of a derived type does not meet its
    /// base type's methods again. A method is therefore handled in the group of the type that
    /// declares it.
    /// </summary>
    private const BindingFlags Walk = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>One registration: its group (1 to 11), the target method and the handler.</summary>
    public readonly record struct Registration(int Group, MethodInfo Target, MethodInfo Handler);

    /// <summary>Registers every redirection in order; the list says what was registered (first registration wins).</summary>
    [MethodImpl(MethodImplOptions.NoOptimization)]
    public static List<Registration> Register(RedirectionMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        // Holds only what this call added, in order. The map may already have entries when it
        // arrives, so the list can be shorter than the map.
        var done = new List<Registration>();

        // 1. The script-component base: routines and delayed calls.
        var component = typeof(Component);
        // ByName fits here only while the method has a single public overload on the type. Adding
        // a second one makes the lookup fail with a logged error, and the line then has to become
        // one Exact call per overload.
        ByName(map, done, component, nameof(Component.Invoke), nameof(ScriptRuntimeLaunch.Invoke));
        ByName(map, done, component, nameof(Component.InvokeRepeating), nameof(ScriptRuntimeLaunch.InvokeRepeating));
        Exact(map, done, component, nameof(Component.IsInvoking), [typeof(string)], nameof(ScriptRuntimeLaunch.IsInvokingName));
        // The empty list asks for the overload without parameters; it does not mean that the
        // parameters are ignored.
        Exact(map, done, component, nameof(Component.IsInvoking), [], nameof(ScriptRuntimeLaunch.IsInvoking));
        Exact(map, done, component, nameof(Component.CancelInvoke), [typeof(string)], nameof(ScriptRuntimeLaunch.CancelInvokeName));
        Exact(map, done, component, nameof(Component.CancelInvoke), [], nameof(ScriptRuntimeLaunch.CancelInvoke));
        // The three StartRoutine overloads need separate handler names because each is looked up
        // by its own parameter list; the same holds for the two StopRoutine forms.
        Exact(map, done, component, nameof(Component.StartRoutine), [typeof(string)], nameof(ScriptRuntimeLaunch.StartRoutineMethod_1));
        Exact(map, done, component, nameof(Component.StartRoutine), [typeof(string), typeof(object)], nameof(ScriptRuntimeLaunch.StartRoutineMethod_2));
        Exact(map, done, component, nameof(Component.StartRoutine), [typeof(IEnumerator)], nameof(ScriptRuntimeLaunch.StartRoutineMethod_3));
        Exact(map, done, component, nameof(Component.StopRoutine), [typeof(IEnumerator)], nameof(ScriptRuntimeLaunch.StopRoutineMethod_1));
        Exact(map, done, component, nameof(Component.StopRoutine), [typeof(Engine.Routines.Routine)], nameof(ScriptRuntimeLaunch.StopRoutineMethod_2));
        ByName(map, done, component, nameof(Component.StopAllRoutines), nameof(ScriptRuntimeLaunch.StopAllRoutinesMethod));

        // 2 and 3. Component access on the scene object and on a component.
        Table(map, done, 2, typeof(SceneObject), m => ComponentForm(m, string.Empty, "SceneObject_"));
        // AddComponent is turned away before ComponentForm sees it, because the shared rule would
        // otherwise ask for a handler named with "Component_AddComponent". Both prefixes are the
        // same here, while the scene object's group uses an empty one for component access and
        // "SceneObject_" for messages.
        Table(map, done, 3, component, m => m.Name == nameof(SceneObject.AddComponent) ? null : ComponentForm(m, "Component_", "Component_"));

        // 4. The engine object base: finds, destroy, keep.
        Table(map, done, 4, typeof(EngineObject), static m => (m.Name, m.IsGenericMethod, Count(m)) switch
        {
            (nameof(EngineObject.FindObjectOfType), true, 0) => nameof(ScriptRuntimeLaunch.FindFirstOfType_Generic),
            (nameof(EngineObject.FindObjectOfType), false, 1) => nameof(ScriptRuntimeLaunch.FindFirstOfType_Type),
            (nameof(EngineObject.FindObjectsOfTypeAll), false, 1) => nameof(ScriptRuntimeLaunch.FindAllOfType_Type),
            (nameof(EngineObject.Destroy), false, 1) => nameof(ScriptRuntimeLaunch.Destroy_1),
            (nameof(EngineObject.Destroy), false, 2) => nameof(ScriptRuntimeLaunch.Destroy_2),
            (nameof(EngineObject.DestroyImmediate), false, 1) => nameof(ScriptRuntimeLaunch.DestroyNow_1),
            (nameof(EngineObject.DestroyImmediate), false, 2) => nameof(ScriptRuntimeLaunch.DestroyNow_2),
            (nameof(EngineObject.KeepAcrossSceneLoads), _, _) => nameof(ScriptRuntimeLaunch.KeepAcrossScenes),
            _ => null,
        });

        // 5. The built-in resource loader.
        Table(map, done, 5, typeof(Resources), static m => (m.Name, m.IsGenericMethod, Count(m)) switch
        {
            (nameof(Resources.FindObjectsOfTypeAll), true, 0) => nameof(ScriptRuntimeLaunch.FindAllOfType_Generic),
            (nameof(Resources.FindObjectsOfTypeAll), false, 1) => nameof(ScriptRuntimeLaunch.FindAllOfType_Type),
            (nameof(Resources.Load), true, 1) => nameof(ScriptRuntimeLaunch.BuiltinAssets_LoadGeneric),
            (nameof(Resources.Load), false, 2) => nameof(ScriptRuntimeLaunch.BuiltinAssets_LoadType),
            (nameof(Resources.LoadAll), true, 1) => nameof(ScriptRuntimeLaunch.BuiltinAssets_LoadAllGeneric),
            (nameof(Resources.LoadAll), false, 2) => nameof(ScriptRuntimeLaunch.BuiltinAssets_LoadAllType),
            (nameof(Resources.LoadAsync), true, 1) => nameof(ScriptRuntimeLaunch.BuiltinAssets_LoadAsyncGeneric),
            (nameof(Resources.LoadAsync), false, 2) => nameof(ScriptRuntimeLaunch.BuiltinAssets_LoadAsyncType),
            _ => null,
        });

        // 6. The built-in JSON utility: refused, four forms through two handlers.
        Table(map, done, 6, typeof(ObjectJson), static m => (m.Name, m.IsGenericMethod, Count(m)) switch
        {
            (nameof(ObjectJson.FromJson), true, _) => nameof(ScriptRuntimeLaunch.BuiltinJson_FromJson),
            (nameof(ObjectJson.FromJson), false, 2) => nameof(ScriptRuntimeLaunch.BuiltinJson_FromJson),
            (nameof(ObjectJson.ToJson), false, 2) => nameof(ScriptRuntimeLaunch.BuiltinJson_ToJson),
            (nameof(ObjectJson.ToJson), false, 1) => nameof(ScriptRuntimeLaunch.BuiltinJson_ToJson),
            _ => null,
        });

        // 7. HotResources.
        Table(map, done, 7, typeof(HotResources), static m => (m.Name, m.IsGenericMethod, Count(m)) switch
        {
            (nameof(HotResources.Load), true, 1) => nameof(ScriptRuntimeLaunch.HotResources_LoadGeneric),
            (nameof(HotResources.Load), false, 2) => nameof(ScriptRuntimeLaunch.HotResources_LoadType),
            (nameof(HotResources.LoadAll), true, 1) => nameof(ScriptRuntimeLaunch.HotResources_LoadAllGeneric),
            (nameof(HotResources.LoadAll), false, 2) => nameof(ScriptRuntimeLaunch.HotResources_LoadAllType),
            (nameof(HotResources.LoadAsync), true, 2) => nameof(ScriptRuntimeLaunch.HotResources_LoadAsyncGeneric),
            (nameof(HotResources.LoadAsync), false, 3) => nameof(ScriptRuntimeLaunch.HotResources_LoadAsyncType),
            _ => null,
        });

        // 8. TransformHelper: the generic searches only.
        Table(map, done, 8, typeof(TransformHelper), static m => (m.Name, m.IsGenericMethod, Count(m)) switch
        {
            (nameof(TransformHelper.FindChild), true, 2) when First(m) == typeof(SceneObject) => nameof(ScriptRuntimeLaunch.TransformHelperFindChild_1),
            (nameof(TransformHelper.FindChild), true, 2) when First(m) == typeof(Transform) => nameof(ScriptRuntimeLaunch.TransformHelperFindChild_2),
            (nameof(TransformHelper.FindParent), true, 2) => nameof(ScriptRuntimeLaunch.TransformHelperFindParent_2),
            (nameof(TransformHelper.FindParent), true, 1) => nameof(ScriptRuntimeLaunch.TransformHelperFindParent_1),
            _ => null,
        });

        // 9. The message serializer; this library keeps its non-generic forms in a nested class.
        Func<MethodInfo, string?> serializer = static m => (m.Name, m.IsGenericMethod, Count(m)) switch
        {
            ("Serialize", true, 2) when First(m) == typeof(Stream) => nameof(ScriptRuntimeLaunch.Serialize_Generic),
            ("Serialize", false, 2) when First(m) == typeof(Stream) => nameof(ScriptRuntimeLaunch.Serialize),
            ("Serialize", false, 3) when First(m) == typeof(Stream) => nameof(ScriptRuntimeLaunch.Serialize_Type),
            ("Deserialize", true, 1) when First(m) == typeof(Stream) => nameof(ScriptRuntimeLaunch.Deserialize_Generic),
            ("Deserialize", false, 2) when First(m) == typeof(Type) && m.GetParameters()[1].ParameterType == typeof(Stream) => nameof(ScriptRuntimeLaunch.Deserialize_Type2),
            _ => null,
        };
        // One rule serves both classes. Their entries cannot collide in the map, since its key
        // begins with the full name of the declaring type.
        Table(map, done, 9, typeof(ProtoBuf.Serializer), serializer);
        Table(map, done, 9, typeof(ProtoBuf.Serializer.NonGeneric), serializer);

        // 10. The untyped list's searches.
        Table(map, done, 10, typeof(ArrayList), static m => (m.Name, m.IsGenericMethod, Count(m)) switch
        {
            (nameof(ArrayList.IndexOf), false, 1) => nameof(ScriptRuntimeLaunch.UntypedList_IndexOf_1),
            (nameof(ArrayList.IndexOf), false, 2) => nameof(ScriptRuntimeLaunch.UntypedList_IndexOf_2),
            (nameof(ArrayList.IndexOf), false, 3) => nameof(ScriptRuntimeLaunch.UntypedList_IndexOf_3),
            (nameof(ArrayList.LastIndexOf), false, 1) => nameof(ScriptRuntimeLaunch.UntypedList_LastIndexOf_1),
            (nameof(ArrayList.LastIndexOf), false, 2) => nameof(ScriptRuntimeLaunch.UntypedList_LastIndexOf_2),
            (nameof(ArrayList.LastIndexOf), false, 3) => nameof(ScriptRuntimeLaunch.UntypedList_LastIndexOf_3),
            _ => null,
        });

        // 11. The enum-membership test.
        Exact(map, done, typeof(Enum), nameof(Enum.IsDefined), [typeof(Type), typeof(object)], nameof(ScriptRuntimeLaunch.IsDefined), 11);
        // Targets that already had a handler, found no fitting one or were not found at all are
        // absent from this list.
        return done;
    }

    /// <summary>
    /// Builds a handler name from the method's name and shape, or returns null to leave the call
    /// plain. GetComponent(Type) becomes "GetComponent_Type" with the scene object's empty prefix
    /// and "Component_GetComponent_Type" with the component's. The handler must bear exactly the
    /// composed name, so renaming one breaks the match without a compile error; it shows only as a
    /// logged error in Add.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoOptimization)]
    private static string? ComponentForm(MethodInfo m, string prefix, string sendPrefix)
    {
        var count = Count(m);
        var generic = m.IsGenericMethod;
        // Arms are tried from top to bottom, so a guarded arm has to stand before the open arm of
        // the same shape. GetComponentsInChildren<T>(bool) gives "_GenericFlag", and the same
        // shape with another parameter type falls to "_GResult". GetComponentsInParent has no such
        // open arm, so its generic one-parameter form without a bool yields null.
        var form = (m.Name, generic, count) switch
        {
            (nameof(SceneObject.AddComponent), true, 0) => "_Generic",
            (nameof(SceneObject.AddComponent), false, 1) when First(m) == typeof(Type) => "_Type",
            (nameof(SceneObject.GetComponent), true, 0) => "_Generic",
            (nameof(SceneObject.GetComponent), false, 1) when First(m) == typeof(Type) => "_Type",
            (nameof(SceneObject.GetComponent), false, 1) when First(m) == typeof(string) => "_TypeName",
            (nameof(SceneObject.GetComponents), true, 0) => "_Generic",
            (nameof(SceneObject.GetComponents), true, 1) => "_GResult",
            (nameof(SceneObject.GetComponents), false, 1) => "_Type",
            (nameof(SceneObject.GetComponents), false, 2) => "_TypeResult",
            (nameof(SceneObject.GetComponentInChildren), true, 0) => "_Generic",
            (nameof(SceneObject.GetComponentInChildren), true, 1) => "_GenericFlag",
            (nameof(SceneObject.GetComponentInChildren), false, 1) => "_Type",
            (nameof(SceneObject.GetComponentInChildren), false, 2) => "_TypeFlag",
            (nameof(SceneObject.GetComponentInParent), true, 0) => "_Generic",
            (nameof(SceneObject.GetComponentInParent), false, 1) => "_Type",
            (nameof(SceneObject.GetComponentsInChildren), true, 0) => "_Generic",
            (nameof(SceneObject.GetComponentsInChildren), true, 1) when First(m) == typeof(bool) => "_GenericFlag",
            (nameof(SceneObject.GetComponentsInChildren), true, 1) => "_GResult",
            (nameof(SceneObject.GetComponentsInChildren), true, 2) => "_GAResult",
            (nameof(SceneObject.GetComponentsInChildren), false, 1) => "_Type",
            (nameof(SceneObject.GetComponentsInChildren), false, 2) => "_TypeFlag",
            (nameof(SceneObject.GetComponentsInParent), true, 0) => "_Generic",
            (nameof(SceneObject.GetComponentsInParent), true, 1) when First(m) == typeof(bool) => "_GenericFlag",
            (nameof(SceneObject.GetComponentsInParent), true, 2) => "_GAResult",
            (nameof(SceneObject.GetComponentsInParent), false, 1) => "_Type",
            (nameof(SceneObject.GetComponentsInParent), false, 2) => "_TypeFlag",
            _ => null,
        };
        // The method's own name goes in the middle, which lets one suffix such as "_Generic" serve
        // several methods.
        if (form != null)
        {
            return prefix + m.Name + form;
        }

        // Reached for whatever the first switch did not name. Two-parameter SendMessage forms tie
        // on count, so the second parameter decides: SendMessageOptions selects the options
        // handler, another type the value handler. Putting the open arm first would hide the
        // options form.
        return (m.Name, count) switch
        {
            (nameof(SceneObject.SendMessage), 1) => sendPrefix + "SendMessage_String",
            (nameof(SceneObject.SendMessage), 3) => sendPrefix + "SendMessage_String_Value_Options",
            (nameof(SceneObject.SendMessage), 2) when m.GetParameters()[1].ParameterType == typeof(SendMessageOptions) => sendPrefix + "SendMessage_String_Options",
            (nameof(SceneObject.SendMessage), 2) => sendPrefix + "SendMessage_String_Value",
            _ => null,
        };
    }

    /// <summary>
    /// Offers each public method the type declares to the rule. Unlike ByName and Exact, it logs
    /// nothing when a method the rule mentions does not exist on the type; that form simply goes
    /// unregistered.
    /// </summary>
    private static void Table(RedirectionMap map, List<Registration> done, int group, Type type, Func<MethodInfo, string?> rule)
    {
        foreach (var method in type.GetMethods(Walk))
        {
            // Property accessors and operators are special names and are passed over. Generic
            // methods need exactly one type parameter, because Close supplies one type argument
            // when signatures are compared.
            if (method.IsSpecialName || (method.IsGenericMethod && method.GetGenericArguments().Length != 1))
            {
                continue;
            }

            // Null from the rule is a normal answer and leaves the method alone, whereas a name
            // without a fitting handler is logged by Add.
            if (rule(method) is { } handlerName)
            {
                Add(map, done, group, method, handlerName);
            }
        }
    }

    /// <summary>
    /// For targets named without a parameter list. It files them under group 1, so using it for
    /// another group would need a group parameter like the one Exact has.
    /// </summary>
    private static void ByName(RedirectionMap map, List<Registration> done, Type type, string name, string handlerName)
    {
        var found = Array.FindAll(type.GetMethods(Walk), m => m.Name == name);
        // Zero matches and several matches are both refused: with overloads there would be no
        // telling which one the handler is meant for.
        if (found.Length != 1)
        {
            Log.Error("Redirection not registered: no single " + type.FullName + "." + name + " for " + handlerName);
            return;
        }

        Add(map, done, 1, found[0], handlerName);
    }

    private static void Exact(RedirectionMap map, List<Registration> done, Type type, string name, Type[] parameters, string handlerName, int group = 1)
    {
        // DeclaredOnly is missing here, so an inherited instance method can be found too. Its
        // DeclaringType is then the base type, and both the map key and the receiver type expected
        // of the handler follow that base type, not the type passed in.
        var target = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static, parameters);
        if (target == null)
        {
            Log.Error("Redirection not registered: no " + type.FullName + "." + name + " for " + handlerName);
            return;
        }

        Add(map, done, group, target, handlerName);
    }

    /// <summary>
    /// The common end of all three routes. The handler is checked before the map is touched, so a
    /// pair that does not fit never takes the key and a later registration can still claim it.
    /// </summary>
    private static void Add(RedirectionMap map, List<Registration> done, int group, MethodInfo target, string handlerName)
    {
        var handler = HandlerFor(target, handlerName);
        if (handler == null)
        {
            Log.Error("Redirection not registered: handler " + handlerName + " does not fit " + RedirectionMap.KeyOf(target));
            return;
        }

        // False means the key is already taken. The earlier handler stays, nothing is logged, and
        // the list does not claim the pair.
        if (map.Register(target, handler))
        {
            done.Add(new Registration(group, target, handler));
        }
    }

    /// <summary>The handler of that name whose shape fits the target: receiver first, the same parameters, the same result.</summary>
    private static MethodInfo? HandlerFor(MethodInfo target, string name)
    {
        // The parameter list a handler needs: GetComponent(Type) on SceneObject gives SceneObject,
        // Type, while a static target gives just its own parameters. Only the length is used
        // below, to sort out candidates; Fits compares the types.
        var wanted = new List<Type>();
        if (!target.IsStatic)
        {
            wanted.Add(target.DeclaringType!);
        }

        foreach (var p in target.GetParameters())
        {
            wanted.Add(p.ParameterType);
        }

        // Several handlers may share a name, as the two FromJson forms do, so the search goes on
        // past a candidate that does not fit and returns the first that does.
        foreach (var handler in typeof(ScriptRuntimeLaunch).GetMethods(BindingFlags.Public | BindingFlags.Static))
        {
            if (handler.Name != name || handler.IsGenericMethod != target.IsGenericMethod)
            {
                continue;
            }

            var parameters = handler.GetParameters();
            if (parameters.Length != wanted.Count)
            {
                continue;
            }

            // Type parameters of two different methods are never equal as Type objects, so open
            // signatures cannot be compared directly. With both closed over the same type, a T,
            // T[] or List<T> in one equals its counterpart in the other.
            if (target.IsGenericMethod)
            {
                // Same shape with the handler's type parameter standing in for the target's.
                if (Close(handler) is { } closedHandler && Close(target) is { } closedTarget && Fits(closedHandler, closedTarget))
                {
                    // The open definition is returned, not the closed copy, which served only for
                    // the comparison.
                    return handler;
                }
            }
            else if (Fits(handler, target))
            {
                return handler;
            }
        }

        return null;
    }

    /// <summary>
    /// HotBehaviourAdapter is just a sample type argument. MakeGenericMethod throws
    /// ArgumentException when the number of type parameters is not one or a constraint rules the
    /// sample out; null then means "does not fit". A target whose constraints exclude the sample
    /// can therefore get no handler.
    /// </summary>
    private static MethodInfo? Close(MethodInfo generic)
    {
        try
        {
            return generic.MakeGenericMethod(typeof(HotBehaviourAdapter));
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// The caller must already have matched the parameter counts, since the indexing here relies on
    /// it. Types must be identical: a handler that takes object where the target takes string is
    /// refused, even though a call would be possible.
    /// </summary>
    private static bool Fits(MethodInfo handler, MethodInfo target)
    {
        var parameters = handler.GetParameters();
        // Shifts past the receiver of an instance target: its parameter 0 is compared with the
        // handler's parameter 1, and the handler's parameter 0 must be the declaring type itself,
        // not a base of it.
        var offset = target.IsStatic ? 0 : 1;
        if (offset == 1 && parameters[0].ParameterType != target.DeclaringType)
        {
            return false;
        }

        var targetParameters = target.GetParameters();
        for (var i = 0; i < targetParameters.Length; i++)
        {
            if (parameters[i + offset].ParameterType != targetParameters[i].ParameterType)
            {
                return false;
            }
        }

        // The result must match exactly as well, including void for void, so a handler that
        // returns a derived type is refused.
        return handler.ReturnType == target.ReturnType;
    }

    /// <summary>
    /// Reflection does not list the receiver, so the counts in the rules are the target's own:
    /// GetComponent(Type) counts 1, though its handler takes 2.
    /// </summary>
    private static int Count(MethodInfo m) => m.GetParameters().Length;

    /// <summary>
    /// Null for a method without parameters makes a type guard in a rule fail instead of throwing
    /// on an empty array.
    /// </summary>
    private static Type? First(MethodInfo m) => m.GetParameters() is { Length: > 0 } p ? p[0].ParameterType : null;
}
