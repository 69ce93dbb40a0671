namespace Engine.Skeleton;

/// <summary>
/// A clip playing on one track of a <see cref="SkeletonState"/>: its loop flag, own time scale, alpha (how much of
/// the pose it sets), and the clip it fades in over while <see cref="MixTime"/> is under <see cref="MixDuration"/>.
/// </summary>
/// <remarks>
/// The state reuses entries that left their track (replaced, cleared or faded out), never within the step that let
/// them go. Whoever keeps an entry to recognise it in a later callback keeps its <see cref="Generation"/> too and
/// compares both (<see cref="IsPlay"/>): a reused entry has moved on to another.
/// </remarks>
public sealed class TrackEntry
{
    // What a reserved entry holds until its first play.
    private static readonly SkeletonClip NoClip = new(string.Empty, 0f);

    internal TrackEntry(int trackIndex, SkeletonClip clip, bool loop, float mixDuration, TrackEntry? mixingFrom)
    {
        Start(trackIndex, clip, loop, mixDuration, mixingFrom);
    }

    /// <summary>An entry made ahead of its first play.</summary>
    internal TrackEntry()
        : this(0, NoClip, false, 0f, null)
    {
    }

    /// <summary>Which play of this entry object this is: it changes when the entry leaves its track.</summary>
    public int Generation { get; private set; }

    public int TrackIndex { get; private set; }

    public SkeletonClip Clip { get; private set; }

    public string Name => Clip.Name;

    public bool Loop { get; private set; }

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

    public float MixDuration { get; private set; }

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

    /// <summary>Whether this entry is still the play <paramref name="generation"/> was read from.</summary>
    public bool IsPlay(int generation) => Generation == generation;

    /// <summary>The entry left its track: every holder of its generation now sees another play.</summary>
    internal void End()
    {
        Generation++;
        MixingFrom = null;
    }

    /// <summary>Every field set for a new play (a new entry or a reused one).</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Clip))]
    internal void Start(int trackIndex, SkeletonClip clip, bool loop, float mixDuration, TrackEntry? mixingFrom)
    {
        TrackIndex = trackIndex;
        Clip = clip;
        Loop = loop;
        MixDuration = mixDuration;
        MixingFrom = mixingFrom;
        TimeScale = 1f;
        Alpha = 1f;
        TrackTime = 0f;
        CompletedLoops = 0;
        IsComplete = false;
        MixTime = 0f;
        NextEvent = 0;
    }
}
