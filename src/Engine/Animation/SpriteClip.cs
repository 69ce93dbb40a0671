using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// One clip: a length in seconds, frames shown evenly over it (none headless is fine), and timed event texts in
/// time order. Definitions only; a <see cref="ClipPlayer"/> keeps the playback state.
/// </summary>
public sealed class SpriteClip
{
    public SpriteClip(string name, float length, IReadOnlyList<Sprite>? frames = null, IReadOnlyList<ClipEvent>? events = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Length = length > 0f ? length : 0.0001f;
        Frames = frames ?? [];
        var sorted = new List<ClipEvent>(events ?? []);
        sorted.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        Events = sorted;
    }

    public string Name { get; }

    public float Length { get; }

    public IReadOnlyList<Sprite> Frames { get; }

    public IReadOnlyList<ClipEvent> Events { get; }

    /// <summary>The frame shown at <paramref name="time"/> seconds into the clip; none without frames.</summary>
    public Sprite? FrameAt(float time)
    {
        if (Frames.Count == 0)
        {
            return null;
        }

        var i = (int)(time / Length * Frames.Count);
        return Frames[i < 0 ? 0 : i >= Frames.Count ? Frames.Count - 1 : i];
    }
}
