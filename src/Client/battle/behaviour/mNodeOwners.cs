using System.Collections;
using Client.Battle.Model;

namespace Client.Battle.Behaviour;

/// <summary>
/// The set of units holding one cell, compared by reference. Its members are chained through the grid's shared
/// <see cref="CellOwnerStore"/>, so a crowd on one cell takes room reserved for the whole battle instead of growing
/// a set of that cell's own in the middle of a fight. Main thread only.
/// </summary>
public sealed class mNodeOwners : IEnumerable<NormalControl>
{
    private const int OwnStoreRoom = 4;
    private CellOwnerStore? store;
    private int head = -1;

    /// <summary>An empty set drawing on <paramref name="store"/>; without one, the set makes a small store of its own at its first add.</summary>
    public mNodeOwners(CellOwnerStore? store) => this.store = store;

    public int Count { get; private set; }

    public bool Contains(NormalControl unit) => Find(unit, out _) >= 0;

    /// <summary>Adds <paramref name="unit"/>; false when it is already a member.</summary>
    public bool Add(NormalControl unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (Contains(unit))
        {
            return false;
        }

        store ??= new CellOwnerStore(OwnStoreRoom);
        head = store.Take(unit, head);
        Count++;
        return true;
    }

    /// <summary>Removes <paramref name="unit"/>; false when it is not a member.</summary>
    public bool Remove(NormalControl unit)
    {
        var entry = Find(unit, out var before);
        if (entry < 0)
        {
            return false;
        }

        var after = store!.Next(entry);
        if (before < 0)
        {
            head = after;
        }
        else
        {
            store.Link(before, after);
        }

        store.Free(entry);
        Count--;
        return true;
    }

    public Enumerator GetEnumerator() => new(store, head);

    IEnumerator<NormalControl> IEnumerable<NormalControl>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private int Find(NormalControl unit, out int before)
    {
        before = -1;
        if (store is not { } chain)
        {
            return -1;
        }

        for (var entry = head; entry >= 0; entry = chain.Next(entry))
        {
            if (ReferenceEquals(chain.Unit(entry), unit))
            {
                return entry;
            }

            before = entry;
        }

        return -1;
    }

    /// <summary>Walks the members, the latest added first; the set must not change meanwhile.</summary>
    public struct Enumerator : IEnumerator<NormalControl>
    {
        private readonly CellOwnerStore? store;
        private int entry;
        private int following;

        internal Enumerator(CellOwnerStore? store, int head)
        {
            this.store = store;
            entry = -1;
            following = head;
        }

        public readonly NormalControl Current => store!.Unit(entry);

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (following < 0)
            {
                return false;
            }

            entry = following;
            following = store!.Next(entry);
            return true;
        }

        public void Reset() => throw new NotSupportedException();

        public readonly void Dispose()
        {
        }
    }
}
