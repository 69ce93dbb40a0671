using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>Attack speed - base attack speed x p0 (and the clip speed by p0) for its life; no base start or end.</summary>
public class Debuff_1039_Unit : StatDebuffUnit
{
    protected override bool BaseStart => false;

    protected override bool Restores => true;

    protected override void Change(FightData data, float signedRate)
    {
        if (owner is { } unit)
        {
            unit.AttackSpeedRate -= signedRate;
        }

        data.dqgjsd -= data.atkSpeed * signedRate;
    }
}
