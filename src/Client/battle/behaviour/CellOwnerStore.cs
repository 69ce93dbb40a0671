using Client.Battle.Model;

namespace Client.Battle.Behaviour;

/// <summary>
/// The entries of every cell's owner chain on one grid (see <see cref="mNodeOwners"/>). Crowds gather wherever units
/// happen to strike from, so no cell has a size of its own: one entry per unit holding a cell at once, shared by all
/// cells. Freed entries are reused; the store grows only when more holdings than its room are live. Main thread only.
/// </summary>
public sealed class CellOwnerStore
{
    private NormalControl?[] units;
    private int[] next;
    private int free = -1;
    private int used;

    public CellOwnerStore(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        units = new NormalControl?[capacity];
        next = new int[capacity];
    }

    /// <summary>How many holdings fit before the store grows.</summary>
    public int Capacity => units.Length;

    /// <summary>Room for at least <paramref name="capacity"/> holdings at once (at battle load).</summary>
    public void Reserve(int capacity)
    {
        if (capacity > units.Length)
        {
            Array.Resize(ref units, capacity);
            Array.Resize(ref next, capacity);
        }
    }

    /// <summary>A new entry for <paramref name="unit"/> whose chain continues at <paramref name="after"/> (-1 ends it).</summary>
    internal int Take(NormalControl unit, int after)
    {
        int entry;
        if (free >= 0)
        {
            entry = free;
            free = next[entry];
        }
        else
        {
            if (used == units.Length)
            {
                Reserve(2 * units.Length);
            }

            entry = used++;
        }

        units[entry] = unit;
        next[entry] = after;
        return entry;
    }

    /// <summary>Gives the entry back; its unit reference is dropped so a gone unit is not kept alive.</summary>
    internal void Free(int entry)
    {
        units[entry] = null;
        next[entry] = free;
        free = entry;
    }

    internal NormalControl Unit(int entry) => units[entry]!;

    internal int Next(int entry) => next[entry];

    internal void Link(int entry, int after) => next[entry] = after;
}
