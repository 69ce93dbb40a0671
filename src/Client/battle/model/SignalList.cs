using Engine.Core;

namespace Client.Battle.Model;

/// <summary>
/// The handlers of one signal, called in the order they were added, as a multicast delegate field would: a raise
/// calls the handlers held when it started (one removed meanwhile is still called, one added meanwhile waits for the
/// next raise), and removing takes off the last equal handler. Unlike a multicast field, adding and removing change
/// a list instead of building a new invocation list, and a raise copies into a list kept for it, so an army's death
/// allocates nothing. Main thread only.
/// </summary>
public sealed class SignalList<T>
{
    private readonly List<Action<T>> handlers = [];
    private readonly List<Action<T>> walking = [];

    /// <summary>How many handlers the signal holds.</summary>
    public int Count => handlers.Count;

    /// <summary>Adds <paramref name="handler"/> at the end (a handler added twice is called twice); none adds nothing.</summary>
    public void Add(Action<T>? handler)
    {
        if (handler is null)
        {
            return;
        }

        handlers.Add(handler);

        // The raise's copy grows with the list, not in the raise.
        if (walking.Capacity < handlers.Capacity)
        {
            walking.Capacity = handlers.Capacity;
        }
    }

    /// <summary>Takes off the last handler equal to <paramref name="handler"/>; one the signal lacks changes nothing.</summary>
    public void Remove(Action<T>? handler)
    {
        if (handler is null)
        {
            return;
        }

        var at = handlers.LastIndexOf(handler);
        if (at >= 0)
        {
            handlers.RemoveAt(at);
        }
    }

    /// <summary>Whether the signal holds a handler equal to <paramref name="handler"/>.</summary>
    public bool Contains(Action<T> handler) => handlers.Contains(handler);

    public void Clear() => handlers.Clear();

    /// <summary>Calls every handler with <paramref name="arg"/>; the first that throws stops the raise and reaches the caller.</summary>
    public void Invoke(T arg) => Walk(arg, null);

    /// <summary>Calls every handler with <paramref name="arg"/>; one that throws is logged with <paramref name="context"/> and the others still run.</summary>
    public void Raise(T arg, string context)
    {
        ArgumentNullException.ThrowIfNull(context);
        Walk(arg, context);
    }

    private void Walk(T arg, string? context)
    {
        if (handlers.Count == 0)
        {
            return;
        }

        // A raise inside a raise walks a copy of its own.
        var list = walking.Count == 0 ? walking : new List<Action<T>>(handlers.Count);
        list.AddRange(handlers);
        try
        {
            foreach (var handler in list)
            {
                if (context is null)
                {
                    handler(arg);
                    continue;
                }

                try
                {
                    handler(arg);
                }
                catch (Exception e)
                {
                    Log.Exception(e, context);
                }
            }
        }
        finally
        {
            list.Clear();
        }
    }
}
