using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Core;

namespace Engine.Messaging;

/// <summary>
/// The string-keyed event messenger. Listeners run synchronously inside <c>Broadcast</c>, in the order they were
/// added. A broadcast calls the listeners present when it began: listeners may add or remove themselves (or others)
/// while it runs, which takes effect from the next broadcast. Every key keeps one listener set changed in place
/// (see <see cref="ListenerSet"/>), so adding, removing and broadcasting allocate nothing once the set has grown.
/// Main thread only.
/// </summary>
public static class Messenger
{
    private static readonly Dictionary<string, ListenerSet> Table = new(StringComparer.Ordinal);

    /// <summary>Adds a listener without arguments for <paramref name="key"/>.</summary>
    public static void AddListener(string key, Action handler) => Add(key, handler);

    /// <summary>Adds a one-argument listener for <paramref name="key"/>.</summary>
    public static void AddListener<T>(string key, Action<T> handler) => Add(key, handler);

    /// <summary>Adds a two-argument listener for <paramref name="key"/>.</summary>
    public static void AddListener<T1, T2>(string key, Action<T1, T2> handler) => Add(key, handler);

    /// <summary>Removes the first listener equal to <paramref name="handler"/> (same target and method); an unknown one changes nothing.</summary>
    public static void RemoveListener(string key, Action handler) => Remove(key, handler);

    /// <summary>Removes a one-argument listener.</summary>
    public static void RemoveListener<T>(string key, Action<T> handler) => Remove(key, handler);

    /// <summary>Removes a two-argument listener.</summary>
    public static void RemoveListener<T1, T2>(string key, Action<T1, T2> handler) => Remove(key, handler);

    /// <summary>Calls every listener of <paramref name="key"/> that takes no arguments.</summary>
    public static void Broadcast(string key)
    {
        if (key is null || !Table.TryGetValue(key, out var listeners) || listeners.Live == 0)
        {
            return;
        }

        // Every listener of a key has the same delegate type (AddListener refuses others), so one test covers all.
        if (listeners.DelegateType != typeof(Action))
        {
            ReportMismatch(key, listeners.First, "no arguments");
            return;
        }

        var n = listeners.BeginWalk(out var stamp);
        var i = 0;
        try
        {
            while (i < n)
            {
                try
                {
                    for (; i < n; i++)
                    {
                        if (listeners.At(i, stamp) is { } listener)
                        {
                            Unsafe.As<Action>(listener)();
                        }
                    }
                }
                catch (Exception e)
                {
                    Log.Exception(e, "Listener of \"" + key + "\" failed");
                    i++;
                }
            }
        }
        finally
        {
            listeners.EndWalk();
        }
    }

    /// <summary>Broadcasts a list argument ("lihui", "lihuiFinish").</summary>
    public static void Broadcast(string key, ArrayList args) => Broadcast<ArrayList>(key, args);

    /// <summary>Broadcasts a string array argument ("zp", "p_music").</summary>
    public static void Broadcast(string key, string[] args) => Broadcast<string[]>(key, args);

    /// <summary>Calls every one-argument listener of <paramref name="key"/> with <paramref name="arg"/>.</summary>
    public static void Broadcast<T>(string key, T arg)
    {
        if (key is null || !Table.TryGetValue(key, out var listeners) || listeners.Live == 0)
        {
            return;
        }

        if (listeners.First is not Action<T>)
        {
            ReportMismatch(key, listeners.First, Describe(typeof(T)));
            return;
        }

        var n = listeners.BeginWalk(out var stamp);
        var i = 0;
        try
        {
            while (i < n)
            {
                try
                {
                    for (; i < n; i++)
                    {
                        if (listeners.At(i, stamp) is { } listener)
                        {
                            Unsafe.As<Action<T>>(listener)(arg);
                        }
                    }
                }
                catch (Exception e)
                {
                    Log.Exception(e, "Listener of \"" + key + "\" failed");
                    i++;
                }
            }
        }
        finally
        {
            listeners.EndWalk();
        }
    }

    /// <summary>Calls every two-argument listener of <paramref name="key"/> ("motherShipStartUseSkill").</summary>
    public static void Broadcast<T1, T2>(string key, T1 arg1, T2 arg2)
    {
        if (key is null || !Table.TryGetValue(key, out var listeners) || listeners.Live == 0)
        {
            return;
        }

        if (listeners.First is not Action<T1, T2>)
        {
            ReportMismatch(key, listeners.First, Describe(typeof(T1)) + ", " + Describe(typeof(T2)));
            return;
        }

        var n = listeners.BeginWalk(out var stamp);
        var i = 0;
        try
        {
            while (i < n)
            {
                try
                {
                    for (; i < n; i++)
                    {
                        if (listeners.At(i, stamp) is { } listener)
                        {
                            Unsafe.As<Action<T1, T2>>(listener)(arg1, arg2);
                        }
                    }
                }
                catch (Exception e)
                {
                    Log.Exception(e, "Listener of \"" + key + "\" failed");
                    i++;
                }
            }
        }
        finally
        {
            listeners.EndWalk();
        }
    }

    /// <summary>How many listeners <paramref name="key"/> has.</summary>
    public static int ListenerCount(string key) =>
        key is not null && Table.TryGetValue(key, out var listeners) ? listeners.Live : 0;

    /// <summary>Whether <paramref name="handler"/> listens to <paramref name="key"/> now (no allocation).</summary>
    public static bool HasListener(string key, Delegate handler) =>
        key is not null && handler is not null && Table.TryGetValue(key, out var listeners) && listeners.Contains(handler);

    /// <summary>
    /// Drops every listener. A fresh world starts with none, and the script host calls it before the script domain
    /// is unloaded, as a script delegate left here would keep the domain alive.
    /// </summary>
    public static void Clear() => Table.Clear();

    /// <summary>
    /// Removes every listener whose method or target comes from <paramref name="assembly"/>: the script host calls
    /// it before a script assembly unloads, as a listener left here would keep it loaded.
    /// </summary>
    public static void RemoveListenersOf(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        foreach (var listeners in Table.Values)
        {
            listeners.RemoveAll(l => DelegateOwnership.IsFrom(l, assembly));
        }
    }

    private static void Add(string key, Delegate handler)
    {
        if (key is null || handler is null)
        {
            Log.Error("Messenger: AddListener needs a key and a handler (key \"" + key + "\")");
            return;
        }

        if (!Table.TryGetValue(key, out var listeners))
        {
            listeners = new ListenerSet();
            Table[key] = listeners;
        }

        if (listeners.DelegateType is { } type && type != handler.GetType())
        {
            Log.Error("Messenger: a listener of \"" + key + "\" taking (" + Describe(handler) +
                      ") was not added; the listeners of this event take (" + Describe(listeners.First) + ")");
            return;
        }

        listeners.Add(handler);
    }

    private static void Remove(string key, Delegate handler)
    {
        if (key is not null && handler is not null && Table.TryGetValue(key, out var listeners))
        {
            listeners.Remove(handler);
        }
    }

    private static void ReportMismatch(string key, Delegate listener, string sent) =>
        Log.Error("Messenger: \"" + key + "\" was broadcast with (" + sent + ") but its listeners take (" +
                  Describe(listener) + "); none was called");

    private static string Describe(Delegate handler)
    {
        var parameters = handler.GetType().GetMethod("Invoke")!.GetParameters();
        if (parameters.Length == 0)
        {
            return "no arguments";
        }

        var parts = new string[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            parts[i] = Describe(parameters[i].ParameterType);
        }

        return string.Join(", ", parts);
    }

    private static string Describe(Type type) => type.IsArray ? type.GetElementType()!.Name + "[]" : type.Name;
}
