namespace Engine.Skeleton;

/// <summary>
/// The keys of one bone in one clip: turns (degrees), moves and scales, each added to or multiplied with the setup
/// pose and interpolated linearly (turns the short way round). Key times are ascending.
/// </summary>
public sealed class BoneTimeline
{
    // Turns keep their angle in X.
    private readonly (float Time, float X, float Y)[] rotate;
    private readonly (float Time, float X, float Y)[] translate;
    private readonly (float Time, float X, float Y)[] scale;

    public BoneTimeline(int bone, IReadOnlyList<(float Time, float Angle)>? rotate = null, IReadOnlyList<(float Time, float X, float Y)>? translate = null, IReadOnlyList<(float Time, float X, float Y)>? scale = null)
    {
        Bone = bone;
        var turns = new List<(float, float, float)>();
        foreach (var (time, angle) in rotate ?? [])
        {
            turns.Add((time, angle, 0f));
        }

        this.rotate = Ascending(turns);
        this.translate = Ascending(translate ?? []);
        this.scale = Ascending(scale ?? []);
    }

    public int Bone { get; }

    /// <summary>The turn at <paramref name="time"/> (degrees added to the setup turn); false without keys.</summary>
    public bool SampleRotate(float time, out float angle)
    {
        angle = 0f;
        if (!Locate(rotate, time, out var i, out var next, out var t))
        {
            return false;
        }

        var a = rotate[i].X;
        angle = a + (ShortestTurn(a, rotate[next].X) * t);
        return true;
    }

    /// <summary>The move at <paramref name="time"/> (added to the setup place); false without keys.</summary>
    public bool SampleTranslate(float time, out float x, out float y) => Sample(translate, time, out x, out y);

    /// <summary>The scale at <paramref name="time"/> (multiplying the setup scale); false without keys.</summary>
    public bool SampleScale(float time, out float x, out float y) => Sample(scale, time, out x, out y);

    /// <summary>The turn from <paramref name="from"/> to <paramref name="to"/> the short way, in -180..180 degrees.</summary>
    public static float ShortestTurn(float from, float to)
    {
        var d = (to - from) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }

    private static bool Sample((float Time, float X, float Y)[] keys, float time, out float x, out float y)
    {
        x = y = 0f;
        if (!Locate(keys, time, out var i, out var next, out var t))
        {
            return false;
        }

        x = keys[i].X + ((keys[next].X - keys[i].X) * t);
        y = keys[i].Y + ((keys[next].Y - keys[i].Y) * t);
        return true;
    }

    // The key at or before the time, the one after it, and how far (0 to 1) the time is between them.
    private static bool Locate((float Time, float X, float Y)[] keys, float time, out int index, out int next, out float t)
    {
        index = next = 0;
        t = 0f;
        if (keys.Length == 0)
        {
            return false;
        }

        while (index < keys.Length - 1 && time >= keys[index + 1].Time)
        {
            index++;
        }

        next = Math.Min(index + 1, keys.Length - 1);
        if (next > index && time > keys[index].Time)
        {
            t = (time - keys[index].Time) / (keys[next].Time - keys[index].Time);
        }

        return true;
    }

    private static (float Time, float X, float Y)[] Ascending(IReadOnlyList<(float Time, float X, float Y)> keys)
    {
        var list = new (float Time, float X, float Y)[keys.Count];
        for (var i = 0; i < list.Length; i++)
        {
            list[i] = keys[i];
            if (i > 0 && list[i].Time < list[i - 1].Time)
            {
                throw new ArgumentException("Key times must be ascending.", nameof(keys));
            }
        }

        return list;
    }
}
