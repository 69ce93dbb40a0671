using Engine.Core;

namespace Client.Battle.Model;

/// <summary>
/// Sorts units by world height, highest first, keeping list order for equal heights (a destroyed unit counts as -1).
/// Keys are read once per unit and sorted with their list positions in a reused buffer: stable and allocation-free
/// once the buffer has grown, and n log n where inserting one by one moved a thousand units past each other.
/// </summary>
internal sealed class DrawOrderSort
{
    private static readonly Comparison<(float Key, int Index)> HighestFirst = static (a, b) =>
        a.Key != b.Key ? b.Key.CompareTo(a.Key) : a.Index.CompareTo(b.Index);

    private (float Key, int Index)[] entries = [];

    /// <summary>Fills <paramref name="sorted"/> with <paramref name="source"/> in draw order.</summary>
    public void Sort(List<NormalControl> source, List<NormalControl> sorted)
    {
        var n = source.Count;
        if (entries.Length < n)
        {
            entries = new (float, int)[Math.Max(n, entries.Length * 2)];
        }

        // The answer list keeps the room the keys have, so it grows when they do, not a tick later.
        if (sorted.Capacity < entries.Length)
        {
            sorted.Capacity = entries.Length;
        }

        for (var i = 0; i < n; i++)
        {
            var unit = source[i];
            entries[i] = (EngineObject.IsNone(unit) ? -1f : unit.Transform.Position.Y, i);
        }

        entries.AsSpan(0, n).Sort(HighestFirst);
        sorted.Clear();
        for (var i = 0; i < n; i++)
        {
            sorted.Add(source[entries[i].Index]);
        }
    }
}
