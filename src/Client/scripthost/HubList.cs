using System.Collections;

namespace Client.ScriptHost;

/// <summary>
/// One of the hub's doubly linked lists of hosted behaviours, kept in arrays so the per-frame walk reads only
/// the list itself and the script's delegates. Each node carries the behaviour, its call for the step and two
/// flags the behaviour keeps current (active-and-enabled, destroyed), so a walk never has to ask the behaviour.
/// Nodes keep their order; a destroyed node is removed by the walk that meets it. Main thread only.
/// </summary>
public sealed class HubList : IEnumerable<HotBehaviourAdapter>
{
    private HotBehaviourAdapter?[] items = new HotBehaviourAdapter?[16];
    private Action?[] calls = new Action?[16];
    private bool[] live = new bool[16];
    private bool[] dead = new bool[16];
    private int[] next = new int[16];
    private int[] previous = new int[16];
    private int head = -1;
    private int tail = -1;
    private int free = -1;
    private int used;
    private int walking;

    public int Count { get; private set; }

    public bool Contains(HotBehaviourAdapter behaviour)
    {
        for (var i = head; i != -1; i = next[i])
        {
            if (ReferenceEquals(items[i], behaviour))
            {
                return true;
            }
        }

        return false;
    }

    public IEnumerator<HotBehaviourAdapter> GetEnumerator()
    {
        for (var i = head; i != -1; i = next[i])
        {
            yield return items[i]!;
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Appends a node; gives its slot, through which the behaviour updates the node's flags.</summary>
    internal int AddLast(HotBehaviourAdapter behaviour, Action? call, bool isLive)
    {
        int slot;
        if (free != -1)
        {
            slot = free;
            free = next[slot];
        }
        else
        {
            if (used == items.Length)
            {
                Grow();
            }

            slot = used++;
        }

        items[slot] = behaviour;
        calls[slot] = call;
        live[slot] = isLive;
        dead[slot] = false;
        next[slot] = -1;
        previous[slot] = tail;
        if (tail == -1)
        {
            head = slot;
        }
        else
        {
            next[tail] = slot;
        }

        tail = slot;
        Count++;
        return slot;
    }

    /// <summary>The behaviour of a node; valid during a walk's visit of that node.</summary>
    internal HotBehaviourAdapter BehaviourAt(int slot) => items[slot]!;

    internal void SetLive(int slot, HotBehaviourAdapter behaviour, bool value)
    {
        if (ReferenceEquals(items[slot], behaviour))
        {
            live[slot] = value;
        }
    }

    internal void MarkDead(int slot, HotBehaviourAdapter behaviour)
    {
        if (ReferenceEquals(items[slot], behaviour))
        {
            dead[slot] = true;
        }
    }

    /// <summary>Calls every live node's call, first to last (see <see cref="Walk{TVisit}"/>).</summary>
    internal void Walk(Action<HotBehaviourAdapter, Exception> failed)
    {
        var visit = default(LiveCalls);
        Walk(ref visit, failed);
    }

    /// <summary>
    /// Calls every node that is not destroyed and that <paramref name="visit"/> accepts, first to last, and removes
    /// the destroyed ones on the way. The successor is taken before each call, so a node appended during a call is
    /// visited in this walk unless the calling node was the last one. What a call throws goes to
    /// <paramref name="failed"/> and the walk goes on.
    /// </summary>
    internal void Walk<TVisit>(ref TVisit visit, Action<HotBehaviourAdapter, Exception> failed)
        where TVisit : struct, IHubVisit
    {
        walking++;
        try
        {
            var i = head;
            while (i != -1)
            {
                var after = next[i];
                if (dead[i])
                {
                    Remove(i);
                }
                else if (visit.Accepts(this, i))
                {
                    try
                    {
                        visit.Call(this, i);
                    }
                    catch (Exception e)
                    {
                        failed(items[i]!, e);
                    }
                }

                i = after;
            }
        }
        finally
        {
            walking--;
        }
    }

    /// <summary>Removes every node whose behaviour matches (during a walk they are only marked, and the walk removes them).</summary>
    internal void RemoveWhere(Func<HotBehaviourAdapter, bool> match)
    {
        var i = head;
        while (i != -1)
        {
            var after = next[i];
            if (match(items[i]!))
            {
                if (walking > 0)
                {
                    dead[i] = true;
                }
                else
                {
                    Remove(i);
                }
            }

            i = after;
        }
    }

    internal void Clear() => RemoveWhere(static _ => true);

    private void Remove(int slot)
    {
        var before = previous[slot];
        var after = next[slot];
        if (before == -1)
        {
            head = after;
        }
        else
        {
            next[before] = after;
        }

        if (after == -1)
        {
            tail = before;
        }
        else
        {
            previous[after] = before;
        }

        items[slot] = null;
        calls[slot] = null;

        // A walk takes the successor before it removes a node, so the slot may go to the free list at once.
        previous[slot] = -1;
        dead[slot] = true;
        next[slot] = free;
        free = slot;
        Count--;
    }

    private void Grow()
    {
        var size = items.Length * 2;
        Array.Resize(ref items, size);
        Array.Resize(ref calls, size);
        Array.Resize(ref live, size);
        Array.Resize(ref dead, size);
        Array.Resize(ref next, size);
        Array.Resize(ref previous, size);
    }

    // The per-frame steps: the node's own call, while its behaviour is active and enabled. Reads only the flags
    // and the calls, not the behaviours.
    private readonly struct LiveCalls : IHubVisit
    {
        public bool Accepts(HubList list, int slot) => list.live[slot];

        public void Call(HubList list, int slot) => list.calls[slot]!();
    }
}
