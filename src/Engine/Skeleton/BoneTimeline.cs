namespace Engine.Skeleton;

/// <summary>
/// The keys of one bone in one clip: turns (degrees), moves and scales, each added to or multiplied with the setup
/// pose and interpolated linearly (turns the short way round). Key times are ascending.
/// </summary>
public sealed class BoneTimeline
{
    public BoneTimeline(int bone, IReadOnlyList<(float Time, float Angle)>? rotate = null, IReadOnlyList<(float Time, float X, float Y)>? translate = null, IReadOnlyList<(float Time, float X, float Y)>? scale = null)
    {
        Bone = bone;
        Rotate = Ascending(rotate ?? [], static k => k.Time);
        Translate = Ascending(translate ?? [], static k => k.Time);
        Scale = Ascending(scale ?? [], static k => k.Time);
    }

    public int Bone { get; }

    public IReadOnlyList<(float Time, float Angle)> Rotate { get; }

    public IReadOnlyList<(float Time, float X, float Y)> Translate { get; }

    public IReadOnlyList<(float Time, float X, float Y)> Scale { get; }

    /// <summary>The turn at <paramref name="time"/> (degrees added to the setup turn); false without keys.</summary>
    public bool SampleRotate(float time, out float angle)
    {
        angle = 0f;
        var keys = Rotate;
        if (keys.Count == 0)
        {
            return false;
        }

        var i = 0;
        var t = 0f;
        while (i < keys.Count - 1 && time >= keys[i + 1].Time)
        {
            i++;
        }

        if (i < keys.Count - 1 && time > keys[i].Time)
        {
            t = (time - keys[i].Time) / (keys[i + 1].Time - keys[i].Time);
        }

        var a = keys[i].Angle;
        var b = keys[Math.Min(i + 1, keys.Count - 1)].Angle;
        angle = a + (ShortestTurn(a, b) * t);
        return true;
    }

    /// <summary>The move at <paramref name="time"/> (added to the setup place); false without keys.</summary>
    public bool SampleTranslate(float time, out float x, out float y) => Sample(Translate, time, out x, out y);

    /// <summary>The scale at <paramref name="time"/> (multiplying the setup scale); false without keys.</summary>
    public bool SampleScale(float time, out float x, out float y) => Sample(Scale, time, out x, out y);

    /// <summary>The turn from <paramref name="from"/> to <paramref name="to"/> the short way, in -180..180 degrees.</summary>
    public static float ShortestTurn(float from, float to)
    {
        var d = (to - from) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }

    private static bool Sample(IReadOnlyList<(float Time, float X, float Y)> keys, float time, out float x, out float y)
    {
        x = y = 0f;
        if (keys.Count == 0)
        {
            return false;
        }

        var i = 0;
        var t = 0f;
        while (i < keys.Count - 1 && time >= keys[i + 1].Time)
        {
            i++;
        }

        if (i < keys.Count - 1 && time > keys[i].Time)
        {
            t = (time - keys[i].Time) / (keys[i + 1].Time - keys[i].Time);
        }

        var (_, ax, ay) = keys[i];
        var (_, bx, by) = keys[Math.Min(i + 1, keys.Count - 1)];
        x = ax + ((bx - ax) * t);
        y = ay + ((by - ay) * t);
        return true;
    }

    private static List<T> Ascending<T>(IReadOnlyList<T> keys, Func<T, float> timeOf)
    {
        var list = new List<T>(keys);
        for (var i = 1; i < list.Count; i++)
        {
            if (timeOf(list[i]) < timeOf(list[i - 1]))
            {
                throw new ArgumentException("Key times must be ascending.", nameof(keys));
            }
        }

        return list;
    }
}
