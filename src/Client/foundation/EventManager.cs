using Engine.Core;

namespace Client.Foundation;

/// <summary>
/// The int-keyed event table that the script creates and uses: an event id maps to a chain of handlers taking one
/// object. Failing calls reach the caller and leave the table unchanged. Main thread only.
/// </summary>
public class EventManager
{
    // NetConst.ConnectError: the socket transport's connection-failure event id, which gets trace lines.
    private const int ConnectErrorId = 1000001;

    /// <summary>Event id to handler chain; an id present has a non-empty chain.</summary>
    public Dictionary<int, Action<object>?> eventTable = [];

    /// <summary>Appends <paramref name="listenerBeingAdded"/> to the chain of <paramref name="id"/>.</summary>
    public void AddListener(int id, Action<object> listenerBeingAdded)
    {
        eventTable.TryGetValue(id, out var chain);
        chain += listenerBeingAdded;
        eventTable[id] = chain;
        if (id == ConnectErrorId)
        {
            Log.Info(" eventTable[NotiConst.ConnectError] == null  " + (chain is null ? "True" : "False"));
        }
    }

    /// <summary>Removes <paramref name="df"/> from the chain of <paramref name="id"/>; fails when the id is unknown or its chain empty.</summary>
    public void RemoveListener(int id, Action<object> df)
    {
        if (!eventTable.TryGetValue(id, out var chain))
        {
            throw new Exception(string.Format(
                "Attempting to remove listener for type \"{0}\" but Messenger doesn't know about this event type.", id));
        }

        RemoveFromChain(id, chain, df);
    }

    /// <summary>Like <see cref="RemoveListener"/>, but an unknown id does nothing.</summary>
    public void RemoveListenerForLogin(int id, Action<object> df)
    {
        if (eventTable.TryGetValue(id, out var chain))
        {
            RemoveFromChain(id, chain, df);
        }
    }

    /// <summary>Empties the table.</summary>
    public void RemoveAllListener() => eventTable.Clear();

    /// <summary>
    /// Calls the chain of <paramref name="p_eventtype"/> with <paramref name="al"/>, handler by handler; an unknown id
    /// does nothing.
    /// </summary>
    public void CallEvent(int p_eventtype, object al)
    {
        if (!eventTable.TryGetValue(p_eventtype, out var chain))
        {
            return;
        }

        if (p_eventtype == ConnectErrorId)
        {
            Log.Info("p_eventtype .........................");
        }

        if (chain is null)
        {
            throw new Exception(p_eventtype.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        // A handler that fails is logged; the handlers after it still run.
        foreach (var handler in Delegate.EnumerateInvocationList(chain))
        {
            try
            {
                handler(al);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Handler of event " + p_eventtype.ToString(System.Globalization.CultureInfo.InvariantCulture) + " failed");
            }
        }
    }

    private void RemoveFromChain(int id, Action<object>? chain, Action<object> df)
    {
        if (chain is null)
        {
            throw new Exception(string.Format(
                "Attempting to remove listener with for event type \"{0}\" but current listener is null.", id));
        }

        chain -= df;
        if (chain is null)
        {
            eventTable.Remove(id);
        }
        else
        {
            eventTable[id] = chain;
        }
    }
}
