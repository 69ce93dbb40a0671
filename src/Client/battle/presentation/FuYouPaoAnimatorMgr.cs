using Client.Battle.Model;
using Client.Foundation;
using Engine.Animation;
using Engine.Core;
using Engine.Skeleton;

namespace Client.Battle.Presentation;

/// <summary>
/// The floating cannon's driver: "stand" (looping) and "yuanChen_normalAttack1" (once), nothing again while the
/// same clip plays; every event of the attack clip fires one shot of <see cref="fuYouPao"/>. A cannon whose
/// template brings no clip player gets one with the two clips (the attack's event a third of the way in).
/// </summary>
public sealed class FuYouPaoAnimatorMgr : AnimatorMgr
{
    public const string StandClip = "stand";
    public const string AttackClip = "yuanChen_normalAttack1";

    /// <summary>Length of the built-in attack clip, in seconds; its one event comes at a third of it.</summary>
    public const float AttackClipLength = 0.45f;

    private static ClipSet? builtIn;

    /// <summary>The skeletal figure, when the template has one; the clips play on the clip player.</summary>
    public SkeletonAnimation? skeletonAnimation;

    /// <summary>The cannon that owns this driver, written by the cannon before each attack request.</summary>
    public FuYouPaoControl? fuYouPao;

    private ClipCompleteHandler? completion;
    private Action<ClipPlayer, string>? onEvent;
    private Action<ClipPlayer, int>? onComplete;

    /// <summary>The two clips every cannon without its own knows.</summary>
    public static ClipSet BuiltInClips => builtIn ??= new ClipSet("FuYouPao")
        .Add(new SpriteClip(StandClip, 1f))
        .Add(new SpriteClip(AttackClip, AttackClipLength, null, [new ClipEvent(AttackClipLength / 3f, "shoot")]));

    protected override void Awake()
    {
        if (Player is null)
        {
            var player = SceneObject.GetComponent<ClipPlayer>() ?? SceneObject.AddComponent<ClipPlayer>();
            player.Clips ??= BuiltInClips;
            Player = player;
        }
    }

    public override void SetAnimationClip(AnimationClipNameEnum clip, ClipCompleteHandler? completion, object?[]? args)
    {
        _ = args;
        nameEnum = clip;
        string name;
        bool loop;
        switch (clip)
        {
            case AnimationClipNameEnum.normalAttack:
                name = AttackClip;
                loop = false;
                break;
            case AnimationClipNameEnum.stand:
                name = StandClip;
                loop = true;
                break;
            default:
                Debugger.LogError("this > !" + clip);
                name = string.Empty;
                loop = false;
                break;
        }

        if (name == (clipName ?? string.Empty))
        {
            return;
        }

        OnSwitchAnim();
        if (Player is not { } player)
        {
            CompleteWithoutPlayer(completion, loop);
            return;
        }

        // The previous clip's callbacks go; the attack clip's events shoot.
        onEvent ??= OnPlayerEvent;
        onComplete ??= OnPlayerComplete;
        player.EventRaised = clip == AnimationClipNameEnum.normalAttack ? onEvent : null;
        player.Completed = onComplete;
        this.completion = completion;
        player.Play(name, loop);
    }

    public override void SetSkillAnimationClip(int skillIndex, ClipCompleteHandler? completion)
    {
    }

    /// <summary>The cannon's event callback: any event, whatever its text, fires one shot.</summary>
    public void mHandleFuYouPaoAnim(object? state, int trackIndex, string? eventText)
    {
        _ = state;
        _ = trackIndex;
        _ = eventText;
        if (fuYouPao is { } cannon && !IsNone(cannon))
        {
            cannon.NormalAttack();
        }
    }

    private void OnPlayerEvent(ClipPlayer player, string text) => mHandleFuYouPaoAnim(null, 0, text);

    private void OnPlayerComplete(ClipPlayer player, int loops)
    {
        if (completion is { } done && !player.Loop)
        {
            completion = null;
            done(null, 0, loops);
        }
    }
}
