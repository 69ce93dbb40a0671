using Client.Battle.Model;
using Client.Battle.Presentation;
using Engine.Messaging;

namespace Client.Battle.Behaviour;

/// <summary>
/// A unit's death: it stops following its move speed, leaves the level's end signal, tells the battle at once
/// (destroySignal, then destroySignal_withoutArg), plays its death clip and, when the body is gone, raises
/// reallyDestroySignal. The fade of the body comes with the presentation.
/// </summary>
public class DeadState : FsmState
{
    /// <summary>Seconds from the end of the death clip until the body is gone (the wait and the fade).</summary>
    public const float BodyTime = 2f;

    public NormalControl selfControl;

    private readonly Action<object?[]?> readllyDead;
    private readonly Action bodyGone;
    private TimerHandle? bodyTimer;

    public DeadState(NormalControl selfControl)
    {
        this.selfControl = selfControl;
        stateName = NormalControl.DeadStateName;
        readllyDead = _ => ReadllyDead();
        bodyGone = BodyGone;
    }

    /// <summary>The scheduler of the body's removal; the running world's by default.</summary>
    public TimerScheduler Scheduler { get; set; } = TimerScheduler.Default;

    public override void DoBeforeEntering()
    {
        selfControl.Clear();
        selfControl.RemoveFinishHandler();
        selfControl.RaiseDeath();
        if (selfControl.animatorMgr is { } animator)
        {
            animator.SetAnimationClip(AnimationClipNameEnum.dead, readllyDead, []);
        }
        else
        {
            ReadllyDead();
        }
    }

    public override void DoBeforeLeaving() => Scheduler.Cancel(bodyTimer);

    /// <summary>The death clip is over: the body goes after the wait and the fade.</summary>
    public virtual void ReadllyDead()
    {
        if (selfControl.animatorMgr is { } animator)
        {
            animator.Enabled = false;
        }

        bodyTimer = Scheduler.Once(bodyTimer ?? new TimerHandle(), BodyTime, bodyGone);
    }

    private void BodyGone() => selfControl.RaiseReallyDestroyed();
}
