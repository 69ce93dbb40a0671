using Engine.Core;

namespace Client.Battle.Presentation;

/// <summary>
/// A unit's animation driver. This body only records what it was asked (clip, pause) and can complete the current
/// clip on request; the hero and soldier drivers of the presentation replace it.
/// </summary>
public class AnimatorMgr : Component
{
    private Action<object?[]?>? pendingComplete;
    private object?[]? pendingArgs;

    public bool IsPaused { get; private set; }

    public AnimationClipNameEnum CurrentClip { get; private set; }

    public int ClipsSet { get; private set; }

    /// <summary>Seconds a clip with a completion handler plays before it completes on its own.</summary>
    public float clipLength = 1f;

    private float playing;

    public virtual void Pause() => IsPaused = true;

    public virtual void Resume() => IsPaused = false;

    /// <summary>Switches to <paramref name="clip"/>; <paramref name="onComplete"/> runs when the clip ends.</summary>
    public virtual void SetAnimationClip(AnimationClipNameEnum clip, Action<object?[]?>? onComplete, object?[]? args)
    {
        CurrentClip = clip;
        ClipsSet++;
        pendingComplete = onComplete;
        pendingArgs = args;
        playing = 0f;
    }

    /// <summary>Ends the current clip now, running its completion handler once.</summary>
    public void CompleteClip()
    {
        var complete = pendingComplete;
        var args = pendingArgs;
        pendingComplete = null;
        pendingArgs = null;
        complete?.Invoke(args);
    }

    protected override void Update()
    {
        if (pendingComplete is null || IsPaused)
        {
            return;
        }

        playing += Engine.Timing.Time.DeltaTime;
        if (playing >= clipLength)
        {
            CompleteClip();
        }
    }
}
