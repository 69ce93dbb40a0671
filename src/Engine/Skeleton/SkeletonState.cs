using Engine.Core;

namespace Engine.Skeleton;

/// <summary>
/// Plays clips of a <see cref="SkeletonData"/> on numbered tracks. Each step advances every track by the state's and
/// the entry's time scale, raises the events playback passes and a completion at the end of every pass; applying
/// poses the skeleton track by track (later tracks over earlier ones by their alpha), crossfading from a replaced
/// clip over the mix duration. Callbacks may start other clips; the replaced entry then raises nothing more. Main thread only.
/// </summary>
public sealed class SkeletonState
{
    private const int MaxTracks = 32;

    // Made with the state: a clip, the one it fades from, and two let go within a step, so playing makes none.
    private const int ReservedEntries = 4;
    private static readonly HashSet<string> ReportedMissing = new(StringComparer.Ordinal);

    private readonly List<TrackEntry?> tracks = new(1);

    // Entries that left their tracks: reusable from the next step on, so no step ever sees one entry as two plays.
    private readonly List<TrackEntry> leaving = new(ReservedEntries);
    private readonly Stack<TrackEntry> idle = new(ReservedEntries);
    private Dictionary<string, SkeletonClip>? missingClips;

    public SkeletonState(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        for (var i = 0; i < ReservedEntries; i++)
        {
            idle.Push(new TrackEntry());
        }
    }

    public SkeletonData Data { get; }

    /// <summary>Speed of every track; 0 holds them all.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds a new clip fades in over the one it replaces on its track.</summary>
    public float DefaultMix { get; set; }

    /// <summary>Called with the entry and the event when playback passes an event.</summary>
    public Action<TrackEntry, SkeletonEvent>? EventRaised { get; set; }

    /// <summary>Called with the entry when a pass ends (every loop of a looping clip; once for one that does not loop).</summary>
    public Action<TrackEntry>? Completed { get; set; }

    /// <summary>Forgets which missing clips were reported.</summary>
    public static void ForgetReported() => ReportedMissing.Clear();

    /// <summary>The entry playing on a track, or null.</summary>
    public TrackEntry? GetCurrent(int track) => (uint)track < (uint)tracks.Count ? tracks[track] : null;

    /// <summary>
    /// Starts a clip on a track from its beginning, fading over the previous one by <see cref="DefaultMix"/>. An empty
    /// name clears the track; a name the data lacks plays as an empty clip that completes on the next step (logged once).
    /// </summary>
    public TrackEntry? SetAnimation(int track, string? name, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(track);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(track, MaxTracks);
        if (string.IsNullOrEmpty(name))
        {
            ClearTrack(track);
            return null;
        }

        var clip = Data.FindClip(name);
        if (clip is null)
        {
            if (ReportedMissing.Add(Data.Name + "/" + name))
            {
                Log.Warning("skeleton " + Data.Name + " has no clip \"" + name + "\"; it plays empty");
            }

            missingClips ??= new Dictionary<string, SkeletonClip>(StringComparer.Ordinal);
            if (!missingClips.TryGetValue(name, out clip))
            {
                clip = new SkeletonClip(name, 0.0001f);
                missingClips.Add(name, clip);
            }
        }

        while (tracks.Count <= track)
        {
            tracks.Add(null);
        }

        var previous = tracks[track];
        var fadeFrom = DefaultMix > 0f ? previous : null;
        if (previous is not null)
        {
            // Only one fade at a time: the clip being replaced stops fading in from its own predecessor.
            if (previous.MixingFrom is { } older)
            {
                previous.MixingFrom = null;
                Leave(older);
            }

            if (fadeFrom is null)
            {
                Leave(previous);
            }
        }

        var mix = previous is null ? 0f : DefaultMix;
        TrackEntry entry;
        if (idle.TryPop(out var reused))
        {
            reused.Start(track, clip, loop, mix, fadeFrom);
            entry = reused;
        }
        else
        {
            entry = new TrackEntry(track, clip, loop, mix, fadeFrom);
        }

        tracks[track] = entry;
        return entry;
    }

    public void ClearTrack(int track)
    {
        if ((uint)track < (uint)tracks.Count && tracks[track] is { } entry)
        {
            tracks[track] = null;
            Leave(entry);
        }
    }

    public void ClearTracks()
    {
        foreach (var entry in tracks)
        {
            if (entry is not null)
            {
                Leave(entry);
            }
        }

        tracks.Clear();
    }

    /// <summary>Advances every track by <paramref name="delta"/> seconds (before time scales), raising events and completions.</summary>
    public void Update(float delta)
    {
        // What left the tracks before this step may play again from now on.
        for (var i = 0; i < leaving.Count; i++)
        {
            idle.Push(leaving[i]);
        }

        leaving.Clear();
        if (delta <= 0f || TimeScale <= 0f)
        {
            return;
        }

        for (var i = 0; i < tracks.Count; i++)
        {
            var entry = tracks[i];
            if (entry is not null)
            {
                Advance(i, entry, delta * TimeScale * entry.TimeScale);
            }
        }
    }

    /// <summary>Poses the skeleton: setup pose, then each track in order.</summary>
    public void Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        skeleton.SetToSetupPose();
        foreach (var entry in tracks)
        {
            if (entry is null)
            {
                continue;
            }

            // The replaced clip fades out towards what is below as the new one fades in over it.
            var mix = entry.MixRatio;
            if (entry.MixingFrom is { } from)
            {
                from.Clip.Apply(skeleton, from.AnimationTime, from.Alpha * (1f - mix));
            }

            entry.Clip.Apply(skeleton, entry.AnimationTime, entry.Alpha * mix);
        }
    }

    // An entry off its track (with the one it faded from): its holders see another generation, and it waits for the next step.
    private void Leave(TrackEntry entry)
    {
        if (entry.MixingFrom is { } from)
        {
            Leave(from);
        }

        entry.End();
        leaving.Add(entry);
    }

    private void Advance(int track, TrackEntry entry, float delta)
    {
        if (delta <= 0f)
        {
            return;
        }

        if (entry.MixingFrom is { } from)
        {
            from.TrackTime += delta;
            if (!from.Loop)
            {
                from.TrackTime = MathF.Min(from.TrackTime, from.Clip.Duration);
            }

            entry.MixTime += delta;
            if (entry.MixTime >= entry.MixDuration)
            {
                entry.MixingFrom = null;
                Leave(from);
            }
        }

        if (entry.IsComplete)
        {
            return;
        }

        entry.TrackTime += delta;
        var clip = entry.Clip;
        var events = clip.Events;

        // A long step can pass several loops; each pass raises its events and its completion.
        for (var passes = 0; passes < 64; passes++)
        {
            var time = entry.TrackTime - (entry.CompletedLoops * clip.Duration);
            var passEnd = MathF.Min(time, clip.Duration);
            while (entry.NextEvent < events.Count && events[entry.NextEvent].Time <= passEnd)
            {
                var e = events[entry.NextEvent];
                entry.NextEvent++;
                EventRaised?.Invoke(entry, e);
                if (!ReferenceEquals(GetCurrent(track), entry))
                {
                    return;
                }
            }

            if (time < clip.Duration)
            {
                return;
            }

            entry.CompletedLoops++;
            if (entry.Loop)
            {
                entry.NextEvent = 0;
            }
            else
            {
                entry.IsComplete = true;
                entry.TrackTime = clip.Duration;
            }

            Completed?.Invoke(entry);
            if (!ReferenceEquals(GetCurrent(track), entry) || !entry.Loop)
            {
                return;
            }
        }

        // Beyond the bound the step is dropped rather than spinning on a tiny clip.
        entry.TrackTime = entry.CompletedLoops * clip.Duration;
    }
}
