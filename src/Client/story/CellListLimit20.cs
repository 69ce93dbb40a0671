using Engine.Core;
using Engine.Transforms;

namespace Client.Story;

/// <summary>A row of counter cells named by number: shows the lowest-numbered few, up to a value and a limit.</summary>
public sealed class CellListLimit20 : Component
{
    private static readonly Comparison<(int Number, Transform Cell)> ByNumber = (x, y) => x.Number.CompareTo(y.Number);
    private readonly List<(int Number, Transform Cell)> numbered = [];

    public List<Transform> cell = [];

    public void Reset()
    {
        foreach (var c in cell)
        {
            c.SceneObject.SetActive(false);
        }
    }

    /// <summary>Shows cells 0 .. min(count, limit, value) − 1 in number order, hides the rest.</summary>
    public void SetValue(int value, int limit)
    {
        Reset();
        var shown = Math.Min(cell.Count, Math.Min(limit, value));
        for (var i = 0; i < shown; i++)
        {
            cell[i].SceneObject.SetActive(true);
        }
    }

    // A child not named by a number is left out of the row (one log line).
    protected override void OnEnable()
    {
        cell.Clear();
        numbered.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (ChildNumbers.TryRead(child.SceneObject, nameof(CellListLimit20), out var n))
            {
                numbered.Add((n, child));
            }
        }

        numbered.Sort(ByNumber);
        foreach (var (_, c) in numbered)
        {
            cell.Add(c);
        }

        numbered.Clear();
        Reset();
    }
}
