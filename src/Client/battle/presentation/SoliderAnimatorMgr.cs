/*
 * Plays a soldier's clips and turns the events raised by the clip player into calls on the current
 * clip's callbacks. SetAnimationClip starts a clip, stores its callbacks and remembers the
 * player's generation; OnPlayerEvent later drops events of any other generation. Strike events
 * reach curAnimationEventActions and finish events reach curAnimationFinishActions, each only
 * while the matching clip is current.
 */
using Engine.Animation;

namespace Client.Battle.Presentation;

/// <summary>
/// The driver of soldiers: the clip's events are the five animator event names (strike, strike finished, death
/// finished), which reach the callbacks of the current clip; the completion is kept as given.
/// </summary>
public sealed class SoliderAnimatorMgr : AnimatorMgr
{
    public const string NormalAttackEvent = "NormalAttack";
    public const string NormalAttack1Event = "NormalAttack1";
    public const string NormalAttackFinishEvent = "NormalAttackFinish";
    public const string NormalAttack1FinishEvent = "NormalAttack1Finish";
    public const string DeadFinishEvent = "DeadFinish";

    public Action<object?, int, string?>? curAnimationEventActions;
    public ClipCompleteHandler? curAnimationFinishActions;

    private Action<ClipPlayer, string>? onEvent;
    private Action<object?, int, string?>? commandHandler;
    private int generation = -1;

    public override void SetAnimationClip(AnimationClipNameEnum clip, ClipCompleteHandler? completion, object?[]? args)
    {
        // When the base declines the clip, this method leaves the stored callbacks and generation
        // as they are.
        if (!BeginClip(clip, completion, args, out var player, out var name, out var loop))
        {
            return;
        }

        // Cleared before the switch, so nothing that runs during it can reach the previous clip's
        // callbacks through these fields.
        curAnimationEventActions = null;
        curAnimationFinishActions = null;
        OnSwitchAnim();
        player.Play(name, loop);
        // Read after Play, so it belongs to the playback just started.
        generation = player.Generation;
        onEvent ??= OnPlayerEvent;
        player.EventRaised = onEvent;
        // Completion is driven by the finish events through Finish, not by the player's own
        // callback.
        player.Completed = null;
        commandHandler ??= handleTriggerAnimationCommandPatch;
        curAnimationEventActions = commandHandler;
        curAnimationFinishActions = completion;
    }

    public override void ForgetCompletion(ClipCompleteHandler completion)
    {
        // Compares by reference, so a caller can't drop a completion that a later clip has since
        // installed.
        if (ReferenceEquals(curAnimationFinishActions, completion))
        {
            curAnimationFinishActions = null;
        }
    }

    public override void SetSkillAnimationClip(int skillIndex, ClipCompleteHandler? completion) =>
        SetAnimationClip(AnimationClipNameEnum.skill, completion, [Name]);

    public void NormalAttack() => Strike();

    public void NormalAttack1() => Strike();

    public void NormalAttackFinish() => Finish(AnimationClipNameEnum.normalAttack);

    /// <summary>
    /// Both attack variants run under the normalAttack clip, so both finish events test for it.
    /// </summary>
    public void NormalAttack1Finish() => Finish(AnimationClipNameEnum.normalAttack);

    public void DeadFinish() => Finish(AnimationClipNameEnum.dead);

    protected override bool RunOwnCommand(string name)
    {
        switch (name)
        {
            case NormalAttackEvent:
                NormalAttack();
                return true;
            case NormalAttack1Event:
                NormalAttack1();
                return true;
            case NormalAttackFinishEvent:
                NormalAttackFinish();
                return true;
            case NormalAttack1FinishEvent:
                NormalAttack1Finish();
                return true;
            case DeadFinishEvent:
                DeadFinish();
                return true;
            default:
                return false;
        }
    }

    private void Strike()
    {
        if (nameEnum == AnimationClipNameEnum.normalAttack)
        {
            curAnimationEventActions?.Invoke(null, 0, NormalAttackCommand);
        }
    }

    private void Finish(AnimationClipNameEnum clip)
    {
        if (nameEnum == clip)
        {
            // The callback stays set after this call, until the next clip or ForgetCompletion
            // clears it.
            curAnimationFinishActions?.Invoke(null, 0, 0);
        }
    }

    // Clip events of soldiers name one of the five event operations; nothing else is called.
    private void OnPlayerEvent(ClipPlayer player, string text)
    {
        // Example: "DeadFinish" is consumed by RunOwnCommand, while a text outside the five names
        // goes on to the inherited handler.
        if (player.Generation == generation && !RunOwnCommand(text))
        {
            handleTriggerAnimationCommandPatch(null, 0, text);
        }
    }
}
