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
    private int generation = -1;

    /// <summary>The clip on the figure's track 0 (or the player's); writing starts that clip with the current loop flag, empty clears it.</summary>
    public override string? clipName
    {
        get => Figure is { } state ? state.GetCurrent(0)?.Name : base.clipName;
        set
        {
            if (Figure is { } state)
            {
                entry = state.SetAnimation(0, value, state.GetCurrent(0)?.Loop ?? false);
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

            try
            {
                OnSwitchAnim();
                entry = state.SetAnimation(0, figureClip, figureLoop);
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

    public override void SetSkillAnimationClip(int skillIndex, ClipCompleteHandler? completion) =>
        SetAnimationClip(AnimationClipNameEnum.skill, completion, ["skill" + skillIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)]);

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
        if (player.Generation == generation)
        {
            handleTriggerAnimationCommandPatch(player, 0, text);
        }
    }

    private void OnPlayerComplete(ClipPlayer player, int loops)
    {
        if (player.Generation == generation)
        {
            completion?.Invoke(player, 0, loops);
        }
    }

    private void OnFigureEvent(TrackEntry track, SkeletonEvent e)
    {
        if (ReferenceEquals(track, entry))
        {
            handleTriggerAnimationCommandPatch(track, track.TrackIndex, e.Text);
        }
    }

    private void OnFigureComplete(TrackEntry track)
    {
        if (ReferenceEquals(track, entry))
        {
            completion?.Invoke(track, track.TrackIndex, track.CompletedLoops);
        }
    }
}
