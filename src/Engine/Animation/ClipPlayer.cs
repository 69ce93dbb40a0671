using Engine.Core;
using Engine.Rendering;
using Engine.Timing;

namespace Engine.Animation;

/// <summary>
/// Plays one clip of a <see cref="ClipSet"/> at a time on scaled frame time: raises each event text as playback passes
/// it (and calls the event's function by name on the object's components) and a completion at the end of each pass (every loop of a looping clip). Headless it runs on the same timed
/// events; with a <see cref="Target"/> renderer it also shows the clip's frames. Only the current clip's callbacks
/// run: listeners read <see cref="Generation"/> to tell clips apart. Main thread only.
/// </summary>
public sealed class ClipPlayer : Component
{
    private static readonly HashSet<string> ReportedMissing = new(StringComparer.Ordinal);

    private SpriteClip? clip;
    private int nextEvent;
    private bool finished;

    /// <summary>Forgets which missing clips were reported (each new scene reports its own once).</summary>
    public static void ForgetReported() => ReportedMissing.Clear();

    /// <summary>Called with the event text when playback passes an event.</summary>
    public Action<ClipPlayer, string>? EventRaised { get; set; }

    /// <summary>Called with the number of passes completed so far when a pass ends.</summary>
    public Action<ClipPlayer, int>? Completed { get; set; }

    public ClipSet? Clips { get; set; }

    /// <summary>The renderer that shows the frames, or none.</summary>
    public SpriteRenderer? Target { get; set; }

    /// <summary>Playback speed; 0 holds the clip.</summary>
    public float TimeScale { get; set; } = 1f;

    public bool Loop { get; private set; }

    /// <summary>Plays on real frame time, so the clip runs on while the game's time scale is 0.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>The playing clip's name; none when the track is empty.</summary>
    public string? CurrentName { get; private set; }

    /// <summary>Seconds into the current pass.</summary>
    public float CurrentTime { get; private set; }

    public int LoopCount { get; private set; }

    /// <summary>Passes completed plus the share of the current one (1 or more once a clip that does not loop has ended); 0 with no clip.</summary>
    public float NormalizedTime => clip is null ? 0f : finished ? Math.Max(1f, LoopCount) : LoopCount + (CurrentTime / clip.Length);

    /// <summary>Grows by one on every <see cref="Play"/>.</summary>
    public int Generation { get; private set; }

    /// <summary>
    /// Starts a clip from its beginning; an empty or missing name clears the track. A name the set lacks plays as an
    /// empty clip that completes on the next step (logged once per name), so waiting callers still hear the end.
    /// </summary>
    public void Play(string? name, bool loop)
    {
        Generation++;
        CurrentTime = 0f;
        LoopCount = 0;
        nextEvent = 0;
        finished = false;
        Loop = loop;
        if (string.IsNullOrEmpty(name))
        {
            clip = null;
            CurrentName = null;
            return;
        }

        CurrentName = name;
        if (Clips is not null && Clips.TryGet(name, out var found))
        {
            clip = found;
        }
        else
        {
            if (ReportedMissing.Add((Clips?.Name ?? "none") + "/" + name))
            {
                Log.Warning("clip \"" + name + "\" is not in the clip set " + (Clips?.Name ?? "none") + "; it plays empty");
            }

            clip = new SpriteClip(name, 0.0001f);
        }

        ShowFrame();
    }

    /// <summary>Advances playback by <paramref name="seconds"/> of clip time (already scaled).</summary>
    public void Advance(float seconds)
    {
        if (clip is null || finished || seconds <= 0f)
        {
            return;
        }

        var generation = Generation;
        CurrentTime += seconds;
        var events = clip.Events;
        while (nextEvent < events.Count && events[nextEvent].Time <= CurrentTime)
        {
            var (_, text, function) = events[nextEvent];
            nextEvent++;
            EventRaised?.Invoke(this, text);
            if (generation == Generation && function is not null)
            {
                SceneObject.SendMessage(function, text, SendMessageOptions.DontRequireReceiver);
            }

            if (generation != Generation)
            {
                return;
            }
        }

        if (CurrentTime >= clip.Length)
        {
            LoopCount++;
            if (Loop)
            {
                CurrentTime -= clip.Length;
                if (CurrentTime >= clip.Length)
                {
                    CurrentTime = 0f;
                }

                nextEvent = 0;
            }
            else
            {
                CurrentTime = clip.Length;
                finished = true;
            }

            Completed?.Invoke(this, LoopCount);
            if (generation != Generation)
            {
                return;
            }
        }

        ShowFrame();
    }

    protected override void Update()
    {
        if (TimeScale > 0f)
        {
            Advance((UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * TimeScale);
        }
    }

    private void ShowFrame()
    {
        if (Target is not null && clip?.FrameAt(CurrentTime) is { } frame && !ReferenceEquals(Target.Sprite, frame))
        {
            Target.Sprite = frame;
        }
    }
}
