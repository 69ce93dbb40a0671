namespace Engine.Skeleton;

/// <summary>
/// A clip playing on one track of a <see cref="SkeletonState"/>: its loop flag, own time scale, alpha (how much of
/// the pose it sets), and the clip it fades in over while <see cref="MixTime"/> is under <see cref="MixDuration"/>.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, SkeletonClip clip, bool loop, float mixDuration, TrackEntry? mixingFrom)
    {
        TrackIndex = trackIndex;
        Clip = clip;
        Loop = loop;
        MixDuration = mixDuration;
        MixingFrom = mixingFrom;
    }

    public int TrackIndex { get; }

    public SkeletonClip Clip { get; }

    public string Name => Clip.Name;

    public bool Loop { get; }

    /// <summary>Speed of this entry on top of the state's; 0 holds it.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>How much of the pose this entry sets, 0 to 1.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Seconds played since the entry started (all passes).</summary>
    public float TrackTime { get; internal set; }

    /// <summary>Passes completed so far.</summary>
    public int CompletedLoops { get; internal set; }

    /// <summary>True once a clip that does not loop has reached its end (it then holds its last pose).</summary>
    public bool IsComplete { get; internal set; }

    public float MixDuration { get; }

    public float MixTime { get; internal set; }

    /// <summary>The entry this one replaced while the fade lasts; null after it.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>Time within the current pass, where the clip is sampled.</summary>
    public float AnimationTime => Loop
        ? TrackTime - (CompletedLoops * Clip.Duration)
        : MathF.Min(TrackTime, Clip.Duration);

    /// <summary>How far the fade-in has come, 0 to 1 (1 without a fade).</summary>
    public float MixRatio => MixingFrom is null || MixDuration <= 0f ? 1f : MathF.Min(1f, MixTime / MixDuration);

    internal int NextEvent { get; set; }
}
