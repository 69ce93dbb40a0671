using Engine.Animation;
using Engine.Core;
using Engine.Skeleton;

namespace Client.Battle.Presentation;

/// <summary>
/// The driver of heroes: clips by name on track 0 of the hero's skeletal figure (or, for a hero without a figure,
/// on the clip player); event texts are command text; the completion is attached only to clips that do not loop.
/// </summary>
public sealed class HeroAnimatorMgr : AnimatorMgr
{
    /// <summary>The hero's skeletal renderer; none plays the clips on the clip player.</summary>
    public SkeletonAnimation? skeletonAnimation;

    private ClipCompleteHandler? completion;
    private Action<ClipPlayer, string>? onEvent;
    private Action<ClipPlayer, int>? onComplete;
    private Action<TrackEntry, SkeletonEvent>? onSkeletonEvent;
    private Action<TrackEntry>? onSkeletonComplete;
    private TrackEntry? entry;
    private int entryGeneration;
    private int generation = -1;

    // A clip a skill plays itself, with callbacks of that clip only: any later clip detaches them.
    private Action<string>? ownEvent;
    private Action? ownComplete;
    private TrackEntry? ownEntry;
    private int ownEntryGeneration;
    private int ownGeneration = -1;

    /// <summary>The clip on the figure's track 0 (or the player's); writing starts that clip with the current loop flag, empty clears it.</summary>
    public override string? clipName
    {
        get => Figure is { } state ? state.GetCurrent(0)?.Name : base.clipName;
        set
        {
            if (Figure is { } state)
            {
                Keep(state.SetAnimation(0, value, state.GetCurrent(0)?.Loop ?? false));
            }
            else
            {
                base.clipName = value;
            }
        }
    }

    private SkeletonState? Figure => skeletonAnimation is { IsAlive: true } figure ? figure.State : null;

    public override void SetAnimationClip(AnimationClipNameEnum clip, ClipCompleteHandler? completion, object?[]? args)
    {
        if (Figure is { } state)
        {
            nameEnum = clip;
            var figureClip = ResolveName(clip, args, out var figureLoop);
            if (figureClip == clipName)
            {
                return;
            }

            DetachOwnClip();

            try
            {
                OnSwitchAnim();
                Keep(state.SetAnimation(0, figureClip, figureLoop));
                onSkeletonEvent ??= OnFigureEvent;
                onSkeletonComplete ??= OnFigureComplete;
                state.EventRaised = onSkeletonEvent;
                state.Completed = onSkeletonComplete;
                this.completion = completion is not null && !figureLoop ? completion : null;
            }
            catch (Exception e)
            {
                Report(e, clip, figureClip);
            }

            return;
        }

        if (!BeginClip(clip, completion, args, out var player, out var name, out var loop))
        {
            return;
        }

        DetachOwnClip();

        try
        {
            OnSwitchAnim();
            player.Play(name, loop);
            generation = player.Generation;
            onEvent ??= OnPlayerEvent;
            onComplete ??= OnPlayerComplete;
            player.EventRaised = onEvent;
            player.Completed = onComplete;
            this.completion = completion is not null && !loop ? completion : null;
        }
        catch (Exception e)
        {
            Report(e, clip, name);
        }
    }

    /// <summary>
    /// Plays a clip by name once, set directly (not through a clip request), with an event and a completion callback
    /// that belong to this clip only. Without a figure or player the clip is over at once.
    /// </summary>
    public void SetOwnClip(string name, Action<string>? eventHandler, Action? completeHandler)
    {
        ArgumentNullException.ThrowIfNull(name);
        ownEvent = eventHandler;
        ownComplete = completeHandler;
        completion = null;
        if (Figure is { } state)
        {
            OnSwitchAnim();
            Keep(state.SetAnimation(0, name, false));
            ownEntry = entry;
            ownEntryGeneration = entryGeneration;
            onSkeletonEvent ??= OnFigureEvent;
            onSkeletonComplete ??= OnFigureComplete;
            state.EventRaised = onSkeletonEvent;
            state.Completed = onSkeletonComplete;
            return;
        }

        if (Player is { } player)
        {
            OnSwitchAnim();
            player.Play(name, false);
            generation = player.Generation;
            ownGeneration = generation;
            onEvent ??= OnPlayerEvent;
            onComplete ??= OnPlayerComplete;
            player.EventRaised = onEvent;
            player.Completed = onComplete;
            return;
        }

        EndOwnClip();
    }

    public override void SetSkillAnimationClip(int skillIndex, ClipCompleteHandler? completion) =>
        SetAnimationClip(AnimationClipNameEnum.skill, completion, (uint)skillIndex < (uint)SkillClipArgs.Length ? SkillClipArgs[skillIndex] : SkillClip(skillIndex));

    // ["skill" + index] for the indices a skill id gives (its last digit): read by the clip request, never kept.
    private static readonly object?[][] SkillClipArgs = [.. Enumerable.Range(0, 10).Select(SkillClip)];

    private static object?[] SkillClip(int index) => ["skill" + index.ToString(System.Globalization.CultureInfo.InvariantCulture)];

    public override void ForgetCompletion(ClipCompleteHandler completion)
    {
        if (ReferenceEquals(this.completion, completion))
        {
            this.completion = null;
        }
    }

    /// <summary>Drops the own clip's callbacks when <paramref name="completeHandler"/> is still the one it will call (its owner is gone).</summary>
    public void ForgetOwnClip(Action? completeHandler)
    {
        if (completeHandler is not null && ReferenceEquals(ownComplete, completeHandler))
        {
            DetachOwnClip();
        }
    }

    public override void Pause()
    {
        if (skeletonAnimation is { IsAlive: true } figure)
        {
            figure.TimeScale = 0f;
            return;
        }

        base.Pause();
    }

    public override void OnSwitchAnim()
    {
        if (skeletonAnimation is { IsAlive: true } figure)
        {
            figure.TimeScale = nameEnum == AnimationClipNameEnum.normalAttack ? 1f + (owner?.AttackSpeedRate ?? 0f) : 1f;
            return;
        }

        base.OnSwitchAnim();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (skeletonAnimation is { IsAlive: true } figure)
        {
            figure.Playing = false;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (skeletonAnimation is { IsAlive: true } figure)
        {
            figure.Playing = true;
        }
    }

    private void Report(Exception e, AnimationClipNameEnum clip, string name) =>
        Log.Error(" 当要设置英雄 " + (owner is null ? Name : owner.Name) + " 目标动画为" + clip + " 实际动画为 " + name + " 发生了错误 " + e);

    private void OnPlayerEvent(ClipPlayer player, string text)
    {
        if (ownEvent is not null && player.Generation == ownGeneration)
        {
            ownEvent(text);
            return;
        }

        if (player.Generation == generation)
        {
            handleTriggerAnimationCommandPatch(player, 0, text);
        }
    }

    private void OnPlayerComplete(ClipPlayer player, int loops)
    {
        if (ownComplete is not null && player.Generation == ownGeneration)
        {
            EndOwnClip();
            return;
        }

        if (player.Generation == generation)
        {
            completion?.Invoke(player, 0, loops);
        }
    }

    private void OnFigureEvent(TrackEntry track, SkeletonEvent e)
    {
        if (Holds(track, ownEntry, ownEntryGeneration))
        {
            ownEvent?.Invoke(e.Text ?? string.Empty);
            return;
        }

        if (Holds(track, entry, entryGeneration))
        {
            handleTriggerAnimationCommandPatch(track, track.TrackIndex, e.Text);
        }
    }

    private void OnFigureComplete(TrackEntry track)
    {
        if (Holds(track, ownEntry, ownEntryGeneration))
        {
            EndOwnClip();
            return;
        }

        if (Holds(track, entry, entryGeneration))
        {
            completion?.Invoke(track, track.TrackIndex, track.CompletedLoops);
        }
    }

    // The figure reuses entries that left the track: one is ours only while it is still the play we started.
    private static bool Holds(TrackEntry track, TrackEntry? held, int heldGeneration) =>
        held is not null && ReferenceEquals(track, held) && track.IsPlay(heldGeneration);

    private void Keep(TrackEntry? started)
    {
        entry = started;
        entryGeneration = started?.Generation ?? 0;
    }

    private void EndOwnClip()
    {
        var done = ownComplete;
        DetachOwnClip();
        done?.Invoke();
    }

    private void DetachOwnClip()
    {
        ownEntry = null;
        ownGeneration = -1;
        ownEvent = null;
        ownComplete = null;
    }
}
