using System.Numerics;
using Client.Battle.Model;

namespace Client.Battle.Behaviour;

/// <summary>
/// Orders units by their squared distance to a point, as one consistent float key (nearest first, or farthest
/// first). Reused across sorts so a sort allocates nothing; main thread only.
/// </summary>
internal sealed class UnitDistanceComparer : IComparer<NormalControl>
{
    public static readonly UnitDistanceComparer Shared = new();

    private readonly Comparison<NormalControl> comparison;
    private Vector3 point;
    private bool flat;
    private bool farthestFirst;

    // Sorting through an IComparer makes a new delegate on every sort; one made here is reused.
    private UnitDistanceComparer() => comparison = Compare;

    /// <summary>Sorts <paramref name="units"/> in place by distance to <paramref name="to"/> (x and y only when <paramref name="planar"/>).</summary>
    public void Sort(List<NormalControl> units, Vector3 to, bool planar, bool farthest)
    {
        point = to;
        flat = planar;
        farthestFirst = farthest;
        if (units.Count > 1)
        {
            units.Sort(comparison);
        }
    }

    public int Compare(NormalControl? x, NormalControl? y)
    {
        var order = Key(x).CompareTo(Key(y));
        return farthestFirst ? -order : order;
    }

    private float Key(NormalControl? unit)
    {
        if (unit is null)
        {
            return float.MaxValue;
        }

        var d = unit.Transform.Position - point;
        if (flat)
        {
            d.Z = 0f;
        }

        return d.LengthSquared();
    }
}
