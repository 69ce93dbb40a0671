using Client.Battle.Presentation;
using Client.Battle.Skills;

namespace Client.Battle.Model;

/// <summary>The attacker's hooks after a normal hit: the critical-hit heal and the landed-hit buffs.</summary>
public partial class NormalControl
{
    private const BuffType CritHeal = (BuffType)1015;
    private const BuffType AttackStack = (BuffType)1008;

    private readonly List<BuffUnit> critHeals = [];

    /// <summary>Luck: the critical-hit hook, then the landed-hit hook; Normal: the landed-hit hook; Miss: nothing.</summary>
    public virtual void OnNormalAttack(CurMultiplyState state, NormalControl? hurter, float curDamage, float realDamage)
    {
        switch (state)
        {
            case CurMultiplyState.Luck:
                OnLuckWhenNormalAttack(curDamage);
                NotMisNormalAttack(hurter, curDamage, realDamage);
                break;
            case CurMultiplyState.Normal:
                NotMisNormalAttack(hurter, curDamage, realDamage);
                break;
        }
    }

    /// <summary>Each critical-hit heal buff heals base HP limit × p0; then the critical number at the attacker.</summary>
    public void OnLuckWhenNormalAttack(float curDamage)
    {
        _ = curDamage;
        if (fightData is { } data && BuffMgr.Instance.DetectBuff(this, CritHeal, critHeals) > 0)
        {
            foreach (var heal in critHeals)
            {
                data.dqxl = (data.hpLimit * P(heal, 0)) + data.dqxl;
            }

            critHeals.Clear();
        }

        Pop(PopEntryType.baoji, 0);
    }

    /// <summary>
    /// After a landed hit: the chance-debuff buffs 2010 to 2015 in id order on a living target, then the attack
    /// stacking buff when the hit did damage. Life steal and splash come with their kinds.
    /// </summary>
    public void NotMisNormalAttack(NormalControl? target, float curDamage, float realDamage)
    {
        _ = curDamage;
        var buffs = BuffMgr.Instance;
        if (target is not null && !IsNone(target) && !target.IsInDeadState)
        {
            for (var id = 2010; id <= 2015; id++)
            {
                if (buffs.DetectSingleBuff(this, (BuffType)id, out var unit) && unit is Buff_addDebuffUnit chance && chance.canTrirgger())
                {
                    chance.target = target;
                    chance.OnEffect();
                }
            }
        }

        if (realDamage > 0f && buffs.DetectSingleBuff(this, AttackStack, out var stack))
        {
            stack!.OnEffect();
        }
    }
}
