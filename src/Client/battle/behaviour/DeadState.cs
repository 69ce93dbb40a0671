using Client.Battle.Model;
using Client.Battle.Presentation;

namespace Client.Battle.Behaviour;

/// <summary>
/// A soldier's death: tells the battle at once that the unit is gone, then plays the death clip; the body is
/// reported gone when the clip completes (or at once without an animation driver).
/// </summary>
public class DeadState : FsmState
{
    public NormalControl selfControl;

    public DeadState(NormalControl owner)
    {
        selfControl = owner;
        stateName = nameof(NormalControlStateID.deadState);
    }

    public override void DoBeforeEntering()
    {
        selfControl.Clear();
        selfControl.RemoveFinishHandler();
        Signals.Raise(selfControl.destroySignal, selfControl, "unit destroySignal");
        Signals.Raise(selfControl.destroySignal_withoutArg, "unit destroySignal_withoutArg");
        if (selfControl.animatorMgr is { } animator)
        {
            animator.SetAnimationClip(AnimationClipNameEnum.dead, _ => ReadllyDead(), []);
        }
        else
        {
            ReadllyDead();
        }
    }

    /// <summary>Removes the body once the death clip is over.</summary>
    public virtual void ReadllyDead() => Signals.Raise(selfControl.reallyDestroySignal, selfControl, "unit reallyDestroySignal");
}
