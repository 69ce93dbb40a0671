/*
 * Gives script code its versions of the engine's asset loads, object finds, destroy calls, JSON
 * and message serialization, list search and enum test, so that they also work for types defined
 * in the script. Most entry points ask IsHot first: a program type goes straight to the engine or
 * library call, while a hot type is looked up through the HotBehaviourAdapter components that
 * carry script objects. Loads may create and attach a missing script object through BindFresh;
 * finds only report those already bound. Results then pass through Cast, AsEngineObject or
 * AsComponent to reach the type the caller asked for. The built-in load-all shares one static
 * scratch list, so its calls must not overlap or nest.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Client.Foundation;
using Client.Launch;
using Engine.Core;
using Engine.Resources;
using Engine.Storage;

namespace Client.ScriptHost;

/// <summary>
/// Loads, finds, destroy and keep, the refused JSON utility, the serializer, untyped list search and the enum test,
/// as the script calls them. Loads match a hosted behaviour by its stored type name exactly; finds by the exact type
/// of its script object; neither takes subclasses.
/// </summary>
public sealed partial class ScriptRuntimeLaunch
{
    /// <summary>
    /// Logged by BuiltinAssets_LoadAsync when a hot type is asked for; it tells the script author
    /// to load asynchronously with a main-project type instead.
    /// </summary>
    public const string AsyncHotRefused = "不支持 dll热更类型的异步加载,请使用主工程类型进行异步加载";

    /// <summary>Scratch list of the built-in load-all of a hot type; cleared after each use so it holds no script object.</summary>
    private static readonly List<object> tempList = [];

    // The built-in resource loader.
    public static T? BuiltinAssets_LoadGeneric<T>(string path)
        where T : EngineObject => (T?)BuiltinAssets_Load(path, typeof(T));

    /// <summary>
    /// The overloads taking a Type pass it through Descriptor before the IsHot test, while the
    /// generic ones use typeof(T) directly. The result is cast as it stands, so a script object
    /// that is no EngineObject throws InvalidCastException here.
    /// </summary>
    public static EngineObject? BuiltinAssets_LoadType(string path, Type type) => (EngineObject?)BuiltinAssets_Load(path, Descriptor(type));

    public static T[] BuiltinAssets_LoadAllGeneric<T>(string path)
        where T : EngineObject => IsHot(typeof(T)) ? Cast<T>(BuiltinAssets_LoadAll(path, typeof(T))) : Resources.LoadAll<T>(path);

    public static EngineObject[] BuiltinAssets_LoadAllType(string path, Type type) => Cast<EngineObject>(BuiltinAssets_LoadAll(path, Descriptor(type)));

    public static ResourceRequest? BuiltinAssets_LoadAsyncGeneric<T>(string path)
        where T : EngineObject => BuiltinAssets_LoadAsync(path, typeof(T));

    public static ResourceRequest? BuiltinAssets_LoadAsyncType(string path, Type type) => BuiltinAssets_LoadAsync(path, Descriptor(type));

    public static object? BuiltinAssets_Load(string path, Type type)
    {
        if (!IsHot(type))
        {
            return Resources.Load(path, type);
        }

        // Loaded without a type, because a hot type is not itself an asset type: the asset comes
        // first and the script object is then sought on it.
        var loaded = Resources.Load(path);
        if (loaded is not SceneObject go || EngineObject.IsNone(go))
        {
            // A missing asset, or one that is no live scene object, is unwrapped and returned
            // without being checked against type; the cast in the calling overload decides whether
            // it fits.
            return ScriptValues.Unwrap(loaded);
        }

        // A behaviour that already has its script object wins at once; unbound matches on the way
        // are bound and the search goes on. With two unbound matches both get bound and the second
        // is returned; with the first unbound and the second bound, the first is still bound but
        // the second's object is returned.
        object? last = null;
        foreach (var behaviour in go.GetComponents<HotBehaviourAdapter>())
        {
            if (behaviour.dllBehaviourTypeName != type.FullName)
            {
                continue;
            }

            if (behaviour.HotInstance is { } bound)
            {
                return bound;
            }

            last = BindFresh(behaviour, type);
        }

        return last;
    }

    public static object[] BuiltinAssets_LoadAll(string path, Type type)
    {
        if (!IsHot(type))
        {
            return Resources.LoadAll(path, type);
        }

        tempList.Clear();
        try
        {
            foreach (var loaded in Resources.LoadAll(path))
            {
                if (loaded is SceneObject go)
                {
                    if (!EngineObject.IsNone(go))
                    {
                        AddMatches(go, type, tempList, false);
                    }
                }
                else if (ScriptValues.Unwrap(loaded) is { } carried && !ReferenceEquals(carried, loaded))
                {
                    // Only an asset that unwraps to something other than itself carries a script
                    // object. One that unwraps to itself is dropped, and what is added is not
                    // compared with type.
                    tempList.Add(carried);
                }
            }

            // The copy is made before the finally block empties the list, so the caller's array
            // keeps its items.
            return [.. tempList];
        }
        finally
        {
            tempList.Clear();
        }
    }

    public static ResourceRequest? BuiltinAssets_LoadAsync(string path, Type type)
    {
        // A hot type yields a log entry and null instead of a request, so callers must test the
        // result before waiting on it.
        if (IsHot(type))
        {
            Log.Error(AsyncHotRefused);
            return null;
        }

        return Resources.LoadAsync(path, type);
    }

    // HotResources.
    public static T? HotResources_LoadGeneric<T>(string path)
        where T : class => (T?)HotResources_Load(path, typeof(T));

    public static EngineObject? HotResources_LoadType(string path, Type type) => AsEngineObject(HotResources_Load(path, Descriptor(type)));

    public static T[] HotResources_LoadAllGeneric<T>(string path)
        where T : class => Cast<T>(HotResources_LoadAll(path, typeof(T)));

    public static EngineObject[] HotResources_LoadAllType(string path, Type type) => Cast<EngineObject>(HotResources_LoadAll(path, Descriptor(type)));

    public static void HotResources_LoadAsyncGeneric<T>(string path, Action<EngineObject?> callback)
        where T : class => HotResources_LoadAsync(path, typeof(T), callback);

    public static void HotResources_LoadAsyncType(string path, Type type, Action<EngineObject?> callback) => HotResources_LoadAsync(path, Descriptor(type), callback);

    public static object? HotResources_Load(string path, Type type)
    {
        if (!IsHot(type))
        {
            return HotResources.Load(path, type);
        }

        var go = HotResources.Load<SceneObject>(path);
        return EngineObject.IsNone(go) ? null : FirstByName(go, type);
    }

    /// <summary>
    /// For a hot type the result holds at most one item: the search stops at the first scene object
    /// with a match. Three matching assets give an array of length 1, where BuiltinAssets_LoadAll
    /// would collect from all three.
    /// </summary>
    public static object[] HotResources_LoadAll(string path, Type type)
    {
        if (!IsHot(type))
        {
            return HotResources.LoadAll(path, type);
        }

        foreach (var go in HotResources.LoadAll<SceneObject>(path))
        {
            if (!EngineObject.IsNone(go) && FirstByName(go, type) is { } found)
            {
                return [found];
            }
        }

        return [];
    }

    public static void HotResources_LoadAsync(string path, Type type, Action<EngineObject?> callback)
    {
        // Checked before the load starts, so a null callback fails at the call and not later on
        // completion.
        ArgumentNullException.ThrowIfNull(callback);
        if (!IsHot(type))
        {
            HotResources.LoadAsync(path, type, callback);
            return;
        }

        HotResources.LoadAsync(path, loaded =>
        {
            // The search and any binding happen on completion. The callback still runs, with null,
            // when the asset is missing, is no live scene object or has no matching behaviour.
            var found = loaded is SceneObject go && !EngineObject.IsNone(go) ? FirstByName(go, type) : null;
            callback(found == null ? null : AsEngineObject(found));
        });
    }

    // Finds of the object base and the loader.
    public static T? FindFirstOfType_Generic<T>()
        where T : class => (T?)FindFirstOfTypeInstance(typeof(T));

    public static Component? FindFirstOfType_Type(Type type) => AsComponent(FindFirstOfTypeInstance(Descriptor(type)));

    public static T[] FindAllOfType_Generic<T>()
        where T : EngineObject => Cast<T>(FindAllOfTypeInstance(typeof(T)));

    public static Component[] FindAllOfType_Type(Type type)
    {
        var found = FindAllOfTypeInstance(Descriptor(type));
        var result = new Component[found.Length];
        for (var i = 0; i < found.Length; i++)
        {
            result[i] = AsComponent(found[i])!;
        }

        return result;
    }

    public static object? FindFirstOfTypeInstance(Type type)
    {
        if (!IsHot(type))
        {
            return EngineObject.FindObjectOfType(type);
        }

        foreach (var behaviour in EngineObject.FindObjectsOfType<HotBehaviourAdapter>())
        {
            // Behaviours without a bound script object are passed over; unlike the loads, a find
            // never creates one.
            if (behaviour.HotInstance is { } instance && instance.GetType() == type)
            {
                return instance;
            }
        }

        return null;
    }

    public static object[] FindAllOfTypeInstance(Type type)
    {
        if (!IsHot(type))
        {
            return EngineObject.FindObjectsOfTypeAll(type);
        }

        var result = new List<object>();
        // Searches through Resources.FindObjectsOfTypeAll, whereas FindFirstOfTypeInstance uses
        // EngineObject.FindObjectsOfType, so the first item here need not be the object that
        // method returns.
        foreach (var behaviour in Resources.FindObjectsOfTypeAll<HotBehaviourAdapter>())
        {
            if (behaviour.HotInstance is { } instance && instance.GetType() == type)
            {
                result.Add(instance);
            }
        }

        return [.. result];
    }

    // Destroy and keep: a script object stands for its carrier; a plain script object is none.
    public static void Destroy_1(EngineObject obj) => EngineObject.Destroy(EngineSide(obj)!);

    public static void Destroy_2(EngineObject obj, float seconds) => EngineObject.Destroy(EngineSide(obj)!, seconds);

    public static void DestroyNow_1(EngineObject obj) => EngineObject.DestroyImmediate(EngineSide(obj)!);

    public static void DestroyNow_2(EngineObject obj, bool allowDestroyingAssets) => EngineObject.DestroyImmediate(EngineSide(obj)!, allowDestroyingAssets);

    public static void KeepAcrossScenes(EngineObject obj) => SceneObjectExtension.KeepAcrossScenes(EngineSide(obj));

    // The built-in JSON utility is refused: the script uses the JSON object mapper.
    public static T? BuiltinJson_FromJson<T>(string json)
    {
        _ = json;
        Log.Error("请使用:" + typeof(JsonSaver).FullName + "." + nameof(JsonSaver.DeserializeObject));
        // For a value type this is its zero value and not null: asking for an int gives 0.
        return default;
    }

    public static object? BuiltinJson_FromJson(string json, Type type)
    {
        _ = type;
        return BuiltinJson_FromJson<object>(json);
    }

    public static string? BuiltinJson_ToJson(object value, bool prettyPrint)
    {
        _ = value;
        _ = prettyPrint;
        Log.Error("请使用:" + typeof(JsonSaver).FullName + "." + nameof(JsonSaver.SerializeObject));
        return null;
    }

    public static string? BuiltinJson_ToJson(object value) => BuiltinJson_ToJson(value, false);

    // The message serializer, always through the domain's own type model (the library's default one would keep script types alive).
    public static void Serialize_Generic<T>(Stream destination, T instance) => Serialize(destination, (object?)instance);

    /// <summary>Serializes as the value's run-time type, as the generic form does.</summary>
    public static void Serialize(Stream destination, object? instance)
    {
        // A null instance writes nothing and leaves the stream as it was.
        if (instance == null)
        {
            return;
        }

        Model.Serialize(destination, ScriptValues.Unwrap(instance)!);
    }

    public static void Serialize_Type(Stream destination, Type type, object? instance)
    {
        // The declared type does not choose what is written; the run-time type of instance does.
        _ = Descriptor(type);
        Serialize(destination, instance);
    }

    public static T Deserialize_Generic<T>(Stream source) => (T)Model.Deserialize(source, typeof(T));

    public static object Deserialize_Type2(Type type, Stream source) => Model.Deserialize(source, Descriptor(type));

    // Untyped list search: script objects compare by their own equality, carriers as their script objects.
    public static int UntypedList_IndexOf_1(ArrayList list, object? value) => UntypedListIndexOf(value, list, 0, list.Count);

    /// <summary>
    /// The count is what remains from start: in a list of 10, start 4 gives count 6 and covers
    /// indexes 4 to 9.
    /// </summary>
    public static int UntypedList_IndexOf_2(ArrayList list, object? value, int start) => UntypedListIndexOf(value, list, start, list.Count - start);

    public static int UntypedList_IndexOf_3(ArrayList list, object? value, int start, int count) => UntypedListIndexOf(value, list, start, count);

    public static int UntypedList_LastIndexOf_1(ArrayList list, object? value) => UntypedListLastIndexOf(value, list, list.Count - 1, list.Count);

    /// <summary>
    /// Searching backwards from start down to 0 covers start + 1 items, so start 3 gives count 4.
    /// </summary>
    public static int UntypedList_LastIndexOf_2(ArrayList list, object? value, int start) => UntypedListLastIndexOf(value, list, start, start + 1);

    public static int UntypedList_LastIndexOf_3(ArrayList list, object? value, int start, int count) => UntypedListLastIndexOf(value, list, start, count);

    public static int UntypedListIndexOf(object? value, ArrayList list, int start, int count)
    {
        ArgumentNullException.ThrowIfNull(list);
        var wanted = ScriptValues.Unwrap(value);
        // Null and program values go to ArrayList's own search with the value as passed, including
        // its range checks. Only a hot value takes the loop below, where elements are unwrapped
        // too.
        if (wanted == null || !IsHot(wanted.GetType()))
        {
            return list.IndexOf(value, start, count);
        }

        // A count past the end is cut, not rejected: start 2 and count 10 in a list of 5 examines
        // indexes 2, 3 and 4.
        var end = Math.Min(start + count, list.Count);
        for (var i = start; i < end; i++)
        {
            // Equals is called on the wanted object, so a script type's override decides and a
            // null element is merely an argument.
            if (wanted.Equals(ScriptValues.Unwrap(list[i])))
            {
                return i;
            }
        }

        return -1;
    }

    public static int UntypedListLastIndexOf(object? value, ArrayList list, int start, int count)
    {
        ArgumentNullException.ThrowIfNull(list);
        var wanted = ScriptValues.Unwrap(value);
        if (wanted == null || !IsHot(wanted.GetType()))
        {
            return list.LastIndexOf(value, start, count);
        }

        // Exclusive lower bound: start 4 and count 2 give 2, so indexes 4 and 3 are examined. It
        // is floored at -1 so that the loop never goes below index 0.
        var lower = Math.Max(start - count, -1);
        for (var i = Math.Min(start, list.Count - 1); i > lower; i--)
        {
            if (wanted.Equals(ScriptValues.Unwrap(list[i])))
            {
                return i;
            }
        }

        return -1;
    }

    public static bool IsDefined(Type enumType, object value)
    {
        // The value must be a member name; a boxed number or enum value throws
        // InvalidCastException.
        var text = (string)value;
        var type = Descriptor(enumType);
        if (!IsHot(type))
        {
            return Enum.IsDefined(type, text);
        }

        if (!type.IsEnum)
        {
            throw new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} is not Enum", type.FullName));
        }

        // Enum members are public static fields named after the member, so a field lookup answers
        // the question. Static leaves out the instance field that holds the number, and the match
        // is case-sensitive.
        return type.GetField(text, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static) != null;
    }

    /// <summary>
    /// Read anew on each use and not cached, so a change of Current takes effect on the next call.
    /// </summary>
    private static ScriptTypeModel Model => ScriptTypeModels.Current;

    private static object BindFresh(HotBehaviourAdapter behaviour, Type type)
    {
        // Neither constructor nor field initializers run, so fields start at their defaults until
        // Attach and the script's own code set them. Callers come here only when HotInstance is
        // null, which keeps an existing script object from being replaced.
        var instance = RuntimeHelpers.GetUninitializedObject(type);
        behaviour.Attach(ScriptRuntimeManager.appdomain, instance);
        return instance;
    }

    /// <summary>
    /// Stops at the first behaviour with the name, bound or not, whereas BuiltinAssets_Load goes
    /// past unbound ones in search of a bound one.
    /// </summary>
    private static object? FirstByName(SceneObject go, Type type)
    {
        foreach (var behaviour in go.GetComponents<HotBehaviourAdapter>())
        {
            if (behaviour.dllBehaviourTypeName == type.FullName)
            {
                return behaviour.HotInstance ?? BindFresh(behaviour, type);
            }
        }

        return null;
    }

    private static void AddMatches(SceneObject go, Type type, List<object> into, bool firstOnly)
    {
        foreach (var behaviour in go.GetComponents<HotBehaviourAdapter>())
        {
            if (behaviour.dllBehaviourTypeName == type.FullName)
            {
                into.Add(behaviour.HotInstance ?? BindFresh(behaviour, type));
                if (firstOnly)
                {
                    return;
                }
            }
        }
    }

    /// <summary>
    /// A component whose HostPeer is a behaviour adapter is replaced by that adapter, so engine
    /// calls act on the real carrier; anything else, null included, comes back unchanged.
    /// </summary>
    private static EngineObject? EngineSide(EngineObject? obj) => obj is Component { HostPeer: HotBehaviourAdapter carrier } ? carrier : obj;

    private static EngineObject? AsEngineObject(object? found) => found switch
    {
        null => null,
        EngineObject e => e,
        _ => HotPeers.CarrierOf(found),
    };

    /// <summary>
    /// An array created as object[] cannot be cast to T[], so the items are copied one by one. One
    /// item of another type throws and no partial array is returned.
    /// </summary>
    private static T[] Cast<T>(object[] items)
    {
        var result = new T[items.Length];
        for (var i = 0; i < items.Length; i++)
        {
            result[i] = (T)items[i];
        }

        return result;
    }
}
