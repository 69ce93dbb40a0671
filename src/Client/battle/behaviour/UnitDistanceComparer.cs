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
    private (float Key, NormalControl? Unit)[] pairs = new (float, NormalControl?)[64];

    // Sorting through an IComparer makes a new delegate on every sort; one made here is reused.
    private UnitDistanceComparer() => comparison = Compare;

    /// <summary>Sorts <paramref name="units"/> in place by distance to <paramref name="to"/> (x and y only when <paramref name="planar"/>).</summary>
    public void Sort(List<NormalControl> units, Vector3 to, bool planar, bool farthest)
    {
        point = to;
        flat = planar;
        farthestFirst = farthest;
        if (units.Count > 1 && !TrySortDistinct(units))
        {
            units.Sort(comparison);
        }
    }

    // Armies are sorted every tick and barely change order between ticks. When no two keys are equal, the sorted
    // order is the only one, so an insertion sort from the current order gives exactly what the list sort would,
    // in about one pass. Equal keys (whose order only the list sort decides) or much reordering leave the list as
    // it was for the list sort.
    private bool TrySortDistinct(List<NormalControl> units)
    {
        var n = units.Count;
        if (pairs.Length < n)
        {
            pairs = new (float, NormalControl?)[Math.Max(n, pairs.Length * 2)];
        }

        for (var i = 0; i < n; i++)
        {
            pairs[i] = (Key(units[i]), units[i]);
        }

        var budget = (4 * n) + 64;
        for (var i = 1; i < n; i++)
        {
            var item = pairs[i];
            var j = i - 1;
            int order;
            while ((order = Order(pairs[j].Key, item.Key)) > 0)
            {
                pairs[j + 1] = pairs[j];
                if (--budget < 0 || --j < 0)
                {
                    break;
                }
            }

            if (budget < 0 || (j >= 0 && order == 0))
            {
                Array.Clear(pairs, 0, n);
                return false;
            }

            pairs[j + 1] = item;
        }

        for (var i = 0; i < n; i++)
        {
            units[i] = pairs[i].Unit!;
        }

        // The shared comparer outlives battles: it must hold no unit after the sort.
        Array.Clear(pairs, 0, n);
        return true;
    }

    private int Order(float x, float y) => farthestFirst ? -x.CompareTo(y) : x.CompareTo(y);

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
