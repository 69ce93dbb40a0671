using Client.Battle.Model;
using Client.Battle.Presentation;

namespace Client.Battle.Behaviour;

/// <summary>A unit standing still: entering asks for the stand clip.</summary>
public sealed class IdleState : FsmState
{
    public NormalControl selfControl;

    public IdleState(NormalControl owner)
    {
        selfControl = owner;
        stateName = nameof(NormalControlStateID.idleState);
    }

    public override void DoBeforeEntering() => selfControl.animatorMgr?.SetAnimationClip(AnimationClipNameEnum.stand, null, null);
}
