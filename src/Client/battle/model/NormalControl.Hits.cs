using Client.Battle.Presentation;
using Client.Battle.Skills;

namespace Client.Battle.Model;

/// <summary>The attacker's hooks after a normal hit, and the buffs and debuffs put on or cleared from the unit.</summary>
public partial class NormalControl
{

    // Reused snapshots for the passes whose effects may end units or change the lists they walk.
    private static readonly Stack<List<NormalControl>> UnitScratch = new();
    private static readonly Stack<List<DeBuffUnit>> MarkLists = new();

    /// <summary>The attacker's side of a landed or missed normal hit.</summary>
    public virtual void OnNormalAttack(CurMultiplyState state, NormalControl? target, float curDamage, float realDamage)
    {
        switch (state)
        {
            case CurMultiplyState.Luck:
                OnLuckWhenNormalAttack(curDamage);
                NotMisNormalAttack(target, curDamage, realDamage);
                break;
            case CurMultiplyState.Normal:
                NotMisNormalAttack(target, curDamage, realDamage);
                break;
        }
    }

    /// <summary>A critical hit: each crit-heal buff heals hpLimit x p0, then the baoji number.</summary>
    public void OnLuckWhenNormalAttack(float curDamage)
    {
        _ = curDamage;
        var units = BuffMgr.Instance.UnitsOf(this);
        for (var i = 0; i < units.Count; i++)
        {
            if (units[i].buff.buffType == BuffType.add_hp_1 && fightData is { } data)
            {
                data.dqxl = (data.hpLimit * P(units[i], 0)) + data.dqxl;
            }
        }

        Pop(PopEntryType.baoji, 0);
    }

    /// <summary>After a landed normal hit: life steal, debuffs on the target, splash, attack stacking.</summary>
    public void NotMisNormalAttack(NormalControl? target, float curDamage, float realDamage)
    {
        var buffs = BuffMgr.Instance;
        var units = buffs.UnitsOf(this);
        for (var i = 0; i < units.Count; i++)
        {
            if (units[i] is Buff_1017_Unit steal && steal.buff.buffType == BuffType.add_hp_3 && steal.DetectIsFire() && fightData is { } data)
            {
                data.dqxl += realDamage;
            }
        }

        if (target is not null && !IsNone(target) && !target.IsInDeadState)
        {
            for (var id = BuffType.gongjixuanyun; id <= BuffType.fushi; id++)
            {
                if (buffs.DetectSingleBuff(this, id, out var unit) && unit is Buff_addDebuffUnit adder && adder.canTrirgger())
                {
                    adder.target = target;
                    adder.OnEffect();
                }
            }

            if (buffs.DetectSingleBuff(this, BuffType.jianshe, out var splash))
            {
                Splash(target, splash!, curDamage);
            }
        }

        if (realDamage > 0f && buffs.DetectSingleBuff(this, BuffType.add_atk_6, out var stack))
        {
            stack!.OnEffect();
        }
    }

    public virtual void AddBuff(SkillBuffEffectParamters buff) => BuffMgr.Instance.AddBuff(this, buff);

    /// <summary>A control debuff may be resisted by buff 2004 (chance p0); otherwise the debuff is added.</summary>
    public void AddDeBuff(SkillDebuffEffectParamters debuff)
    {
        ArgumentNullException.ThrowIfNull(debuff);
        if (DebuffMgr.isNeedClear(debuff.deBuffType) && BuffMgr.Instance.DetectSingleBuff(this, BuffType.mianyi_4, out var resist))
        {
            tempFloatArr[0] = P(resist!, 0);
            tempFloatArr[1] = 1f - P(resist!, 0);
            if (SkillManager.Choose(tempFloatArr) == 0)
            {
                resist!.OnEffect();
                return;
            }
        }

        DebuffMgr.Instance.AddDeBuff(this, debuff, []);
    }

    /// <summary>Cancels this unit's cleansable buffs (taken from a snapshot, as cancelling changes the list).</summary>
    public virtual void ClearBuff()
    {
        foreach (var unit in BuffMgr.Instance.UnitsOf(this).ToArray())
        {
            if (BuffMgr.isNeedClear(unit.buff.buffType))
            {
                unit.Cancel(FinishCause.byclear);
            }
        }
    }

    public virtual void ClearDebuff()
    {
        foreach (var unit in DebuffMgr.Instance.UnitsOf(this).ToArray())
        {
            if (DebuffMgr.isNeedClear(unit.deBuff.deBuffType))
            {
                unit.Cancel(FinishCause.byclear);
            }
        }
    }

    public void OnBeSkillTreat(float treat)
    {
        _ = treat;
    }

    // Every unit of the other side inside the rectangle around the target, the target included, takes p2 x damage.
    private void Splash(NormalControl target, BuffUnit splash, float curDamage)
    {
        if (ArmyManager.Current is not { } driver || armyControlV2?.armyData is not { } own)
        {
            return;
        }

        var hit = UnitScratch.Count > 0 ? UnitScratch.Pop() : [];
        GridBox.Collect(driver.sides[1 - (int)own.sideType].allArmyList, target.Transform.Position, (int)P(splash, 0), (int)P(splash, 1), hit);
        var damage = P(splash, 2) * curDamage;
        foreach (var unit in hit)
        {
            unit.BeForceAttacked(damage, ForceSource.jianShe);
        }

        hit.Clear();
        UnitScratch.Push(hit);
    }

    // A hit's marks may kill and so start other units' hits: a few snapshots in use at once.
    private const int MarkSnapshotsAtOnce = 4;

    /// <summary>At battle load: the mark snapshots, each with room for <paramref name="marks"/> marks (as many as the battle can have at once).</summary>
    internal static void ReserveMarkScratch(int marks)
    {
        var lists = new List<List<DeBuffUnit>>(MarkSnapshotsAtOnce);
        while (lists.Count < MarkSnapshotsAtOnce)
        {
            lists.Add(MarkScratch());
        }

        MarkLists.EnsureCapacity(2 * MarkSnapshotsAtOnce);
        foreach (var list in lists)
        {
            list.Capacity = Math.Max(list.Capacity, marks);
            ReleaseScratch(list);
        }
    }

    private static List<DeBuffUnit> MarkScratch() => MarkLists.Count > 0 ? MarkLists.Pop() : [];

    private static void ReleaseScratch(List<DeBuffUnit> list)
    {
        list.Clear();
        MarkLists.Push(list);
    }
}
