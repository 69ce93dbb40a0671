namespace Engine.Messaging;

/// <summary>
/// The listeners of one messenger key in the order they were added, changed in place. A broadcast walks the
/// listeners present when it began: one removed meanwhile is only marked (with the stamp of its removal) and still
/// hears that broadcast if the walk has not reached it, one added meanwhile is appended past the walk's end, and
/// the marked ones are dropped when the last walk ends. So neither adding, removing nor broadcasting copies the
/// list, and the next listener is never skipped.
/// </summary>
internal sealed class ListenerSet
{
    private static long lastStamp;

    private Delegate?[] items = new Delegate?[4];

    // 0 for a live listener; else the stamp of its removal during a walk.
    private long[] removedAt = new long[4];
    private int count;
    private int walks;

    /// <summary>The delegate type every listener has; none while the set is empty.</summary>
    public Type? DelegateType { get; private set; }

    /// <summary>How many listeners are live.</summary>
    public int Live { get; private set; }

    /// <summary>The first live listener; the set must not be empty.</summary>
    public Delegate First
    {
        get
        {
            for (var i = 0; i < count; i++)
            {
                if (removedAt[i] == 0)
                {
                    return items[i]!;
                }
            }

            throw new InvalidOperationException("The listener set is empty.");
        }
    }

    public void Add(Delegate handler)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref removedAt, count * 2);
        }

        items[count] = handler;
        removedAt[count] = 0;
        count++;
        Live++;
        DelegateType = handler.GetType();
    }

    /// <summary>Removes the first live listener equal to <paramref name="handler"/>; false when there is none.</summary>
    public bool Remove(Delegate handler)
    {
        var index = IndexOf(handler);
        if (index < 0)
        {
            return false;
        }

        RemoveAt(index);
        return true;
    }

    public bool Contains(Delegate handler) => IndexOf(handler) >= 0;

    /// <summary>Removes every live listener that <paramref name="match"/> picks.</summary>
    public void RemoveAll(Func<Delegate, bool> match)
    {
        for (var i = count - 1; i >= 0; i--)
        {
            if (removedAt[i] == 0 && match(items[i]!))
            {
                RemoveAt(i);
            }
        }
    }

    /// <summary>Starts a walk: returns how many entries it covers and the stamp it began at.</summary>
    public int BeginWalk(out long stamp)
    {
        walks++;
        stamp = lastStamp;
        return count;
    }

    /// <summary>The listener at <paramref name="index"/> for a walk begun at <paramref name="stamp"/>; none when it was removed before.</summary>
    public Delegate? At(int index, long stamp)
    {
        var removed = removedAt[index];
        return removed != 0 && removed <= stamp ? null : items[index];
    }

    public void EndWalk()
    {
        walks--;
        if (walks == 0 && Live != count)
        {
            Compact();
        }
    }

    private int IndexOf(Delegate handler)
    {
        for (var i = 0; i < count; i++)
        {
            if (removedAt[i] == 0 && handler.Equals(items[i]))
            {
                return i;
            }
        }

        return -1;
    }

    private void RemoveAt(int index)
    {
        Live--;
        if (walks > 0)
        {
            removedAt[index] = ++lastStamp;
        }
        else
        {
            count--;
            Array.Copy(items, index + 1, items, index, count - index);
            Array.Copy(removedAt, index + 1, removedAt, index, count - index);
            items[count] = null;
        }

        if (Live == 0)
        {
            DelegateType = null;
        }
    }

    // Drops the listeners marked during the walks, keeping the order of the others.
    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            if (removedAt[i] == 0)
            {
                items[kept] = items[i];
                removedAt[kept] = 0;
                kept++;
            }
        }

        Array.Clear(items, kept, count - kept);
        count = kept;
    }
}
