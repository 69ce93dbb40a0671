namespace Engine.Animation;

/// <summary>
/// A curve of keyed values over time, cubic Hermite between neighbouring keys with their tangents; before the first
/// key it holds the first value, after the last the last one. Keys must be in time order. Evaluation allocates nothing.
/// </summary>
public sealed class KeyCurve
{
    public KeyCurve()
    {
    }

    public KeyCurve(params CurveKey[] keys)
    {
        Keys = keys ?? [];
    }

#pragma warning disable CA1819 // stored as a JSON array by the data-asset loader
    /// <summary>The keys in time order.</summary>
    public CurveKey[] Keys { get; set; } = [];
#pragma warning restore CA1819

    /// <summary>The time of the last key; 0 without keys.</summary>
    public float Duration => Keys.Length == 0 ? 0f : Keys[^1].Time;

    /// <summary>The curve's value at <paramref name="time"/>; 0 without keys.</summary>
    public float Evaluate(float time)
    {
        var keys = Keys;
        if (keys.Length == 0)
        {
            return 0f;
        }

        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        if (time >= keys[^1].Time)
        {
            return keys[^1].Value;
        }

        var i = 1;
        while (keys[i].Time < time)
        {
            i++;
        }

        ref readonly var a = ref keys[i - 1];
        ref readonly var b = ref keys[i];
        var span = b.Time - a.Time;
        if (span <= 0f)
        {
            return b.Value;
        }

        var t = (time - a.Time) / span;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = (2f * t3) - (3f * t2) + 1f;
        var h10 = t3 - (2f * t2) + t;
        var h01 = (-2f * t3) + (3f * t2);
        var h11 = t3 - t2;
        return (h00 * a.Value) + (h10 * span * a.OutTangent) + (h01 * b.Value) + (h11 * span * b.InTangent);
    }
}
