using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>Reflection: an attacking unit takes p0 x the damage as forced damage.</summary>
public class Buff_2024_Unit : BuffUnit
{
    public void CusTomEffect(BaseControl? attacker, NormalControl.DamageType damageType, float damage)
    {
        OnEffect();
        if (attacker is NormalControl unit && damageType != NormalControl.DamageType.forceDamage)
        {
            unit.BeForceAttacked(BuffKinds.P(buff.paramters, 0) * damage, NormalControl.ForceSource.fanTan);
        }
    }
}
