namespace Engine.Animation;

/// <summary>
/// A value over time through keys, cubic Hermite between neighbouring keys (their out- and in-tangents), held at
/// the first and last key's value outside them. No keys evaluate to 0. Keys are kept sorted by time.
/// </summary>
public sealed class KeyframeCurve
{
    private CurveKey[] keys;

    public KeyframeCurve()
        : this([])
    {
    }

    public KeyframeCurve(params CurveKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        this.keys = (CurveKey[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>A curve through (time, value) pairs with flat tangents.</summary>
    public static KeyframeCurve Flat(params (float Time, float Value)[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var keys = new CurveKey[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            keys[i] = new CurveKey(points[i].Time, points[i].Value);
        }

        return new KeyframeCurve(keys);
    }

    /// <summary>The keys in time order (a copy).</summary>
    public CurveKey[] Keys
    {
        get => (CurveKey[])keys.Clone();
        set => keys = new KeyframeCurve(value ?? []).keys;
    }

    public int Length => keys.Length;

    /// <summary>The time of the last key, 0 without keys.</summary>
    public float LastTime => keys.Length == 0 ? 0f : keys[^1].Time;

    public float Evaluate(float time)
    {
        CurveKey[] k = keys;
        if (k.Length == 0)
        {
            return 0f;
        }

        if (time <= k[0].Time)
        {
            return k[0].Value;
        }

        if (time >= k[^1].Time)
        {
            return k[^1].Value;
        }

        int i = 1;
        while (k[i].Time < time)
        {
            i++;
        }

        CurveKey a = k[i - 1], b = k[i];
        float dt = b.Time - a.Time;
        if (dt <= 0f)
        {
            return b.Value;
        }

        float s = (time - a.Time) / dt, s2 = s * s, s3 = s2 * s;
        float h00 = (2f * s3) - (3f * s2) + 1f, h10 = s3 - (2f * s2) + s, h01 = (-2f * s3) + (3f * s2), h11 = s3 - s2;
        return (h00 * a.Value) + (h10 * dt * a.OutTangent) + (h01 * b.Value) + (h11 * dt * b.InTangent);
    }
}
