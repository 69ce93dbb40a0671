using System.Runtime.CompilerServices;

namespace Client.Foundation;

/// <summary>
/// An array beside a pool's id map for ids that lie close together, so the battle's per-spawn lookups cost an
/// array index instead of a hash. The map stays the truth: the index is used only while the map is the one it was
/// built from and holds as many rows, so a map changed from outside is still read correctly.
/// </summary>
internal struct DenseIndex<T>
    where T : class
{
    private T?[]? rows;
    private int lowest;
    private Dictionary<int, T>? source;
    private int count;

    /// <summary>Rebuilds the index from the map, or leaves it off when the ids are too spread out.</summary>
    internal void Build(Dictionary<int, T> map)
    {
        source = null;
        rows = [];
        if (map.Count == 0)
        {
            return;
        }

        var min = int.MaxValue;
        var max = int.MinValue;
        foreach (var id in map.Keys)
        {
            min = Math.Min(min, id);
            max = Math.Max(max, id);
        }

        var span = (long)max - min + 1;
        if (span > (4L * map.Count) + 1024)
        {
            return;
        }

        rows = new T?[span];
        foreach (var (id, row) in map)
        {
            rows[id - min] = row;
        }

        lowest = min;
        source = map;
        count = map.Count;
    }

    /// <summary>The row of that id, or null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal T? Get(Dictionary<int, T> map, int id)
    {
        if (ReferenceEquals(map, source) && map.Count == count)
        {
            var i = (uint)(id - lowest);
            var all = rows!;
            return i < (uint)all.Length ? all[i] : null;
        }

        return map.GetValueOrDefault(id);
    }
}
