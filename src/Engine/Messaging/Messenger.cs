using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Core;

namespace Engine.Messaging;

/// <summary>
/// The string-keyed event messenger. Listeners run synchronously inside <c>Broadcast</c>, in the order they were
/// added. Every key keeps an immutable listener array that add and remove replace, so a broadcast walks a snapshot:
/// listeners may add or remove themselves (or others) while it runs, and a broadcast allocates nothing.
/// Main thread only.
/// </summary>
public static class Messenger
{
    private static readonly Dictionary<string, Delegate[]> Table = new(StringComparer.Ordinal);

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
        if (key is null || !Table.TryGetValue(key, out var listeners))
        {
            return;
        }

        // Every listener of a key has the same delegate type (AddListener refuses others), so one test covers all.
        if (listeners[0].GetType() != typeof(Action))
        {
            ReportMismatch(key, listeners[0], "no arguments");
            return;
        }

        var i = 0;
        while (i < listeners.Length)
        {
            try
            {
                for (; i < listeners.Length; i++)
                {
                    Unsafe.As<Action>(listeners[i])();
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, "Listener of \"" + key + "\" failed");
                i++;
            }
        }
    }

    /// <summary>Broadcasts a list argument ("lihui", "lihuiFinish").</summary>
    public static void Broadcast(string key, ArrayList args) => Broadcast<ArrayList>(key, args);

    /// <summary>Broadcasts a string array argument ("zp", "p_music").</summary>
    public static void Broadcast(string key, string[] args) => Broadcast<string[]>(key, args);

    /// <summary>Calls every one-argument listener of <paramref name="key"/> with <paramref name="arg"/>.</summary>
    public static void Broadcast<T>(string key, T arg)
    {
        if (key is null || !Table.TryGetValue(key, out var listeners))
        {
            return;
        }

        if (listeners[0] is not Action<T>)
        {
            ReportMismatch(key, listeners[0], Describe(typeof(T)));
            return;
        }

        var i = 0;
        while (i < listeners.Length)
        {
            try
            {
                for (; i < listeners.Length; i++)
                {
                    Unsafe.As<Action<T>>(listeners[i])(arg);
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, "Listener of \"" + key + "\" failed");
                i++;
            }
        }
    }

    /// <summary>Calls every two-argument listener of <paramref name="key"/> ("motherShipStartUseSkill").</summary>
    public static void Broadcast<T1, T2>(string key, T1 arg1, T2 arg2)
    {
        if (key is null || !Table.TryGetValue(key, out var listeners))
        {
            return;
        }

        if (listeners[0] is not Action<T1, T2>)
        {
            ReportMismatch(key, listeners[0], Describe(typeof(T1)) + ", " + Describe(typeof(T2)));
            return;
        }

        var i = 0;
        while (i < listeners.Length)
        {
            try
            {
                for (; i < listeners.Length; i++)
                {
                    Unsafe.As<Action<T1, T2>>(listeners[i])(arg1, arg2);
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, "Listener of \"" + key + "\" failed");
                i++;
            }
        }
    }

    /// <summary>How many listeners <paramref name="key"/> has.</summary>
    public static int ListenerCount(string key) =>
        key is not null && Table.TryGetValue(key, out var listeners) ? listeners.Length : 0;

    /// <summary>Whether <paramref name="handler"/> listens to <paramref name="key"/> now (no allocation).</summary>
    public static bool HasListener(string key, Delegate handler) =>
        key is not null && handler is not null && Table.TryGetValue(key, out var listeners) && Array.IndexOf(listeners, handler) >= 0;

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
        List<string>? emptied = null;
        foreach (var key in Table.Keys.ToArray())
        {
            var listeners = Table[key];
            var kept = Array.FindAll(listeners, l => !DelegateOwnership.IsFrom(l, assembly));
            if (kept.Length == listeners.Length)
            {
                continue;
            }

            if (kept.Length == 0)
            {
                (emptied ??= []).Add(key);
            }
            else
            {
                Table[key] = kept;
            }
        }

        if (emptied is not null)
        {
            foreach (var key in emptied)
            {
                Table.Remove(key);
            }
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
            Table[key] = [handler];
            return;
        }

        if (listeners.Length > 0 && listeners[0].GetType() != handler.GetType())
        {
            Log.Error("Messenger: a listener of \"" + key + "\" taking (" + Describe(handler) +
                      ") was not added; the listeners of this event take (" + Describe(listeners[0]) + ")");
            return;
        }

        var grown = new Delegate[listeners.Length + 1];
        Array.Copy(listeners, grown, listeners.Length);
        grown[^1] = handler;
        Table[key] = grown;
    }

    private static void Remove(string key, Delegate handler)
    {
        if (key is null || handler is null || !Table.TryGetValue(key, out var listeners))
        {
            return;
        }

        var index = Array.IndexOf(listeners, handler);
        if (index < 0)
        {
            return;
        }

        if (listeners.Length == 1)
        {
            Table.Remove(key);
            return;
        }

        var shrunk = new Delegate[listeners.Length - 1];
        Array.Copy(listeners, 0, shrunk, 0, index);
        Array.Copy(listeners, index + 1, shrunk, index, listeners.Length - index - 1);
        Table[key] = shrunk;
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
