using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>Reflection: a fighting unit other than the owner that deals a non-forced hit takes p0 x the damage as forced damage.</summary>
public class Buff_2024_Unit : BuffUnit
{
    public override int ParamterCount => 1;

    public void CusTomEffect(BaseControl? attacker, NormalControl.DamageType damageType, float damage)
    {
        OnEffect();
        if (attacker is NormalControl unit && unit != owner && damageType != NormalControl.DamageType.forceDamage)
        {
            unit.BeForceAttacked(buff.paramters[0] * damage, NormalControl.ForceSource.fanTan);
        }
    }
}
