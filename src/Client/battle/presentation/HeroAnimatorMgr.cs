using Engine.Animation;
using Engine.Core;

namespace Client.Battle.Presentation;

/// <summary>
/// The driver of heroes: clips by name on the player's one track; event texts are command text; the completion is
/// attached only to clips that do not loop.
/// </summary>
public sealed class HeroAnimatorMgr : AnimatorMgr
{
    private ClipCompleteHandler? completion;
    private Action<ClipPlayer, string>? onEvent;
    private Action<ClipPlayer, int>? onComplete;
    private int generation = -1;

    public override void SetAnimationClip(AnimationClipNameEnum clip, ClipCompleteHandler? completion, object?[]? args)
    {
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
            Log.Error(" 当要设置英雄 " + (owner is null ? Name : owner.Name) + " 目标动画为" + clip + " 实际动画为 " + name + " 发生了错误 " + e);
        }
    }

    public override void SetSkillAnimationClip(int skillIndex, ClipCompleteHandler? completion) =>
        SetAnimationClip(AnimationClipNameEnum.skill, completion, ["skill" + skillIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)]);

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
}
