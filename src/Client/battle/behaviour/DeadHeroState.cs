using Client.Battle.Model;
using Client.Battle.Skills;

namespace Client.Battle.Behaviour;

/// <summary>The death of a hero: its rebirth buff acts first; the body is moved out of sight when the clip ends.</summary>
public sealed class DeadHeroState : DeadState
{
    public DeadHeroState(NormalControl owner)
        : base(owner)
    {
    }

    public override void DoBeforeEntering()
    {
        if (BuffMgr.Instance.DetectSingleBuff(selfControl, BuffType.chongsheng, out var rebirth))
        {
            rebirth!.OnEffect();
        }

        base.DoBeforeEntering();
    }

    public override void ReadllyDead()
    {
        RaiseReallyDestroy();
        selfControl.Transform.Position = ParkingPosition;
    }
}
