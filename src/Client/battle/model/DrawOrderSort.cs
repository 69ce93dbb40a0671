using Engine.Core;

namespace Client.Battle.Model;

/// <summary>
/// Sorts units by world height, highest first, keeping list order for equal heights (a destroyed unit counts as -1).
/// An insertion sort into reused buffers: stable and allocation-free once the buffers have grown.
/// </summary>
internal sealed class DrawOrderSort
{
    private readonly List<float> keys = [];

    /// <summary>Fills <paramref name="sorted"/> with <paramref name="source"/> in draw order; keys read once per unit.</summary>
    public void Sort(List<NormalControl> source, List<NormalControl> sorted)
    {
        sorted.Clear();
        keys.Clear();
        foreach (var unit in source)
        {
            var key = EngineObject.IsNone(unit) ? -1f : unit.Transform.Position.Y;
            var at = sorted.Count;
            while (at > 0 && keys[at - 1] < key)
            {
                at--;
            }

            sorted.Insert(at, unit);
            keys.Insert(at, key);
        }
    }
}
