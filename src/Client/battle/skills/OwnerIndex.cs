using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>
/// The units of a manager's global list grouped by owner, in list order, so a rule asks only the struck unit's
/// units. The global list stays the record: when its count no longer matches what was indexed (it was changed
/// directly), the index is rebuilt from it before the next lookup.
/// </summary>
internal sealed class OwnerIndex<TUnit>
    where TUnit : BaseUnit
{
    // A rebuild returns every owner's list at once: room for the owners of a battle of a thousand units. The first
    // owners that get units find their table place and list made.
    private const int SpareRoom = 1024;
    private const int OwnersMadeAhead = 64;
    private const int OwnerRoom = 8;

    private readonly List<TUnit> none = [];

    private readonly Dictionary<NormalControl, List<TUnit>> byOwner = new(OwnersMadeAhead, ReferenceEqualityComparer.Instance);
    private readonly Stack<List<TUnit>> spare = new(SpareRoom);
    private int indexed;

    public OwnerIndex()
    {
        for (var i = 0; i < OwnersMadeAhead; i++)
        {
            spare.Push(new List<TUnit>(OwnerRoom));
        }
    }

    /// <summary>The owner's units in list order; an empty list for none (owners of none are not indexed).</summary>
    public List<TUnit> Of(NormalControl? owner, List<TUnit> all)
    {
        if (indexed != all.Count)
        {
            Rebuild(all);
        }

        return owner is not null && byOwner.TryGetValue(owner, out var units) ? units : none;
    }

    /// <summary>The owner's first unit whose id is <paramref name="id"/>, in list order.</summary>
    public TUnit? First(NormalControl owner, List<TUnit> all, int id, Func<TUnit, int> idOf)
    {
        var units = Of(owner, all);
        for (var i = 0; i < units.Count; i++)
        {
            if (idOf(units[i]) == id)
            {
                return units[i];
            }
        }

        return null;
    }

    /// <summary>Every unit of the owner with that id, in list order (a new list).</summary>
    public List<TUnit> Every(NormalControl owner, List<TUnit> all, int id, Func<TUnit, int> idOf)
    {
        var found = new List<TUnit>();
        foreach (var unit in Of(owner, all))
        {
            if (idOf(unit) == id)
            {
                found.Add(unit);
            }
        }

        return found;
    }

    /// <summary>Room for <paramref name="owners"/> owners, each with a list that holds a few units without growing.</summary>
    public void Reserve(int owners)
    {
        byOwner.EnsureCapacity(owners);
        for (var i = spare.Count + byOwner.Count; i < owners; i++)
        {
            spare.Push(new List<TUnit>(OwnerRoom));
        }
    }

    public void Added(TUnit unit, List<TUnit> all)
    {
        if (indexed != all.Count - 1)
        {
            Rebuild(all);
            return;
        }

        Add(unit);
        indexed++;
    }

    public void Removed(TUnit unit, bool wasListed, List<TUnit> all)
    {
        if (!wasListed)
        {
            return;
        }

        if (indexed != all.Count + 1 || unit.owner is null || !byOwner.TryGetValue(unit.owner, out var units) || !ReferenceLists.Remove(units, unit))
        {
            Rebuild(all);
            return;
        }

        indexed--;
        if (units.Count == 0)
        {
            byOwner.Remove(unit.owner);
            spare.Push(units);
        }
    }

    private void Rebuild(List<TUnit> all)
    {
        foreach (var units in byOwner.Values)
        {
            units.Clear();
            spare.Push(units);
        }

        byOwner.Clear();
        foreach (var unit in all)
        {
            Add(unit);
        }

        indexed = all.Count;
    }

    private void Add(TUnit unit)
    {
        if (unit.owner is not { } owner)
        {
            return;
        }

        if (!byOwner.TryGetValue(owner, out var units))
        {
            units = spare.Count > 0 ? spare.Pop() : new List<TUnit>(OwnerRoom);
            byOwner.Add(owner, units);
        }

        units.Add(unit);
    }
}
