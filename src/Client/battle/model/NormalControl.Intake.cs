/*
 * Turns normal, skill and forced hits on this unit into an HP change. The three entry methods pack
 * what the hit carries into an argument array and all run through BeAttacked, where the unit's
 * buffs may stop, cap, reduce or store the damage before it is scaled, taken from dqxl and handed
 * to OnBeHurt. Forced damage skips those buff rules but still gets the freeze and low-level
 * scaling. A stopped hit leaves through Immune and reaches neither the HP write nor OnBeHurt.
 * Healing bypasses all of this and adds to dqxl directly.
 */
using Client.Battle.Presentation;
using Client.Battle.Skills;
using Client.Foundation;
using Engine.Core;

namespace Client.Battle.Model;

/// <summary>Damage intake and healing: the defender's rules in their fixed order, the HP write, the hurt signal and the numbers.</summary>
public partial class NormalControl
{
    public enum DamageType
    {
        forceDamage = 0,
        normalDamage = 1,
        skillDamage = 2,
    }

    public enum BeAttackedSource
    {
        normalAttackAnim = 0,
        yuanChengNormalAttackAnim_Bullet = 1,
    }

    /// <summary>
    /// BeForceAttacked discards this value, so each source is handled alike there.
    /// </summary>
    public enum ForceSource
    {
        jianShe = 0,
        biaojiTeshu = 1,
        fanTan = 2,
        maSuiCollect = 3,
        ruoDianSheji = 4,
        raoShangSunShi = 5,
        fuShi = 6,
        newBattleGuide = 7,
    }


    private static readonly object?[] NoArgs = [];

    // The roll states boxed once; blows happen thousands of times a frame.
    private static readonly object[] BoxedStates = [CurMultiplyState.Luck, CurMultiplyState.Miss, CurMultiplyState.Normal];

    // Shared argument arrays, filled for one intake and cleared after it, so they keep no stat bag alive. An intake
    // started inside another (reflection, marks, splash) is forced and uses none of them.
    private static readonly object?[] NormalArgs = new object?[2];
    private static readonly object?[] SkillArgs = new object?[1];

    public virtual float BeNormalAttacked(BaseControl attacker, PropertyMgr attackerData, BeAttackedSource source, CurMultiplyState state, float damage)
    {
        ArgumentNullException.ThrowIfNull(attackerData);
        _ = source;
        var type = attackerData.GetProp<ShuXingType>(BaseFightProp.shuXing_Type)?.Value ?? ShuXingType.none;
        // A non-null slot 0 marks the shared array as in use, which the null check on attackerData
        // guarantees; an overlapping call then gets its own array.
        var args = NormalArgs[0] is null ? NormalArgs : new object?[2];
        args[0] = attackerData;
        // The state's numeric value is the index, so BoxedStates must keep the order of the enum's
        // values; a value outside the array is boxed afresh.
        args[1] = (uint)state < (uint)BoxedStates.Length ? BoxedStates[(int)state] : state;
        try
        {
            return BeAttacked(attacker, type, DamageType.normalDamage, damage, args);
        }
        finally
        {
            args[0] = null;
            args[1] = null;
        }
    }

    public void BeSkillAttacked(BaseControl attacker, PropertyMgr attackerData, float damage, ShuXingType type)
    {
        if (IsInDeadState)
        {
            return;
        }

        var args = SkillArgs[0] is null ? SkillArgs : new object?[1];
        args[0] = attackerData;
        try
        {
            BeAttacked(attacker, type, DamageType.skillDamage, damage, args);
        }
        finally
        {
            args[0] = null;
        }
    }

    public void BeForceAttacked(float damage, ForceSource source)
    {
        _ = source;
        if (!IsInDeadState)
        {
            // The null attacker means a forced kill is never added to a proxy's killNum.
            BeAttacked(null, ShuXingType.none, DamageType.forceDamage, damage, NoArgs);
        }
    }

    /// <summary>The intake pipeline; returns the damage really taken (0 when a rule stopped it).</summary>
    public float BeAttacked(BaseControl? attacker, ShuXingType type, DamageType kind, float damage, object?[] args)
    {
        _ = attacker;
        // Needs fightData to be set, so no hit may arrive after BaseRestHeroControl has cleared
        // it.
        var data = fightData!;
        var buffs = BuffMgr.Instance;
        if (kind != DamageType.forceDamage)
        {
            if (buffs.DetectSingleBuff(this, BuffType.sheguang, out var block))
            {
                block!.OnEffect();
                return Immune();
            }

            // Small hits are ignored whole: with hpLimit 1000 and p0 0.1, 99 damage does nothing
            // while 100 goes on unchanged.
            if (buffs.DetectSingleBuff(this, BuffType.at, out var at) && damage < data.hpLimit * P(at!, 0))
            {
                return Immune();
            }

            // The cap comes before the reductions, and the order matters: a 500 hit capped at 200
            // and then reduced by 0.3 deals 140, while the reverse order would deal 200. The
            // buff's effect runs even when the hit was already below the cap.
            if (buffs.DetectSingleBuff(this, BuffType.dixian, out var cap))
            {
                damage = MathF.Min(data.hpLimit * P(cap!, 0), damage);
                cap!.OnEffect();
            }

            if (type == ShuXingType.shiti && buffs.DetectSingleBuff(this, BuffType.reduce_hurt, out var r0))
            {
                damage *= 1f - P(r0!, 0);
            }

            if (type == ShuXingType.guangshu && buffs.DetectSingleBuff(this, BuffType.reduce_hurt_1, out var r1))
            {
                damage *= 1f - P(r1!, 0);
            }

            if ((type == ShuXingType.shiti && buffs.DetectSingleBuff(this, BuffType.mianyi_1, out _))
                || (type == ShuXingType.guangshu && buffs.DetectSingleBuff(this, BuffType.mianyi_2, out _))
                || buffs.DetectSingleBuff(this, BuffType.mianyi_3, out _))
            {
                return Immune();
            }

            if (buffs.DetectSingleBuff(this, BuffType.hudun, out var shieldUnit) && shieldUnit is Buff_2016_Unit shield)
            {
                // A hit equal to the shield is still stopped whole: 100 against 100 leaves the
                // shield at 0 and the HP untouched.
                if (shield.curValue >= damage)
                {
                    shield.curValue -= damage;
                    return Immune();
                }

                // A broken shield absorbs nothing of the hit that breaks it.
                shield.curValue = 0f;
            }

            if (buffs.DetectSingleBuff(this, BuffType.masui, out var collectUnit) && collectUnit is Buff_2022_Unit collect)
            {
                // Stores the damage as it stands after the cap and reductions, in place of any HP
                // loss.
                collect.curCollectHurt += damage;
                return Immune();
            }
        }

        // Forced hits reach this step too. The first hit that gets here uses the freeze up, while
        // hits stopped above leave it in place. With addRate 0.5, 100 damage becomes 150, and the
        // low-level rule below would then make it 30.
        if (DebuffMgr.Instance.DetectSingleDeBuff(this, DeBuffType.freeze, out var freezeUnit))
        {
            damage *= 1f + (freezeUnit is Debuff_2032_Unit freeze ? freeze.addRate : 0f);
            freezeUnit!.Cancel(FinishCause.noUse);
        }

        if (IsLowLevelLeft())
        {
            damage /= 5f;
        }

        data.dqxl -= damage;
        // Read after the HP write, so the kill goes to the proxy whose hit brought the unit to
        // zero or below.
        if (data.dqxl <= 0f && attacker is MotherShipProxyControl proxy)
        {
            proxy.killNum++;
        }

        if (buffs.DetectSingleBuff(this, BuffType.fanshang, out var reflectUnit) && reflectUnit is Buff_2024_Unit reflect)
        {
            // Runs after the HP write, so it gets the final damage and also answers a fatal hit;
            // the attacker is null for forced hits.
            reflect.CusTomEffect(attacker, kind, damage);
        }

        OnBeHurt(kind, damage, args);
        return damage;
    }

    public void BeSkillTreat(BaseControl? healer, PropertyMgr? healerData, float treat)
    {
        _ = (healer, healerData);
        if (!IsInDeadState && fightData is { } data)
        {
            data.dqxl += treat;
        }
    }

    /// <summary>A dodged normal attack: each heal-on-dodge buff heals, then the dodge number and signal.</summary>
    public void OnMissWhenBeNormalAttack()
    {
        var units = BuffMgr.Instance.UnitsOf(this);
        for (var i = 0; i < units.Count; i++)
        {
            if (units[i].buff.buffType == BuffType.add_hp_2 && fightData is { } data)
            {
                // Heals by a share of hpLimit, not of the HP lost, and several such buffs add up:
                // two with p0 0.05 at hpLimit 1000 give 100.
                data.dqxl = (data.hpLimit * P(units[i], 0)) + data.dqxl;
            }
        }

        Pop(PopEntryType.shanbi, 0);
        Signals.Raise(whenBeNoramlAttackYouMiSS, "whenBeNoramlAttackYouMiSS");
    }

    public virtual void OnAfterAddHp(float oldHp, float newHp)
    {
        Signals.Raise(addHpSignal, oldHp, newHp, "addHpSignal");
        // The cast drops the fraction, so a gain of 10.9 is shown as 10.
        Pop(PopEntryType.beSkillTreat, (int)(newHp - oldHp));
    }

    public virtual void OnAfterReduceHp(float oldHp, float newHp)
    {
    }

    public virtual void OnAfterChangeHp(float oldHp, float newHp)
    {
    }

    public void WhenYouMianyi() => Pop(PopEntryType.shanghaiMianyi, 0);

    private void OnBeHurt(DamageType kind, float damage, object?[] args)
    {
        Signals.Raise(beHurtSignal, damage, "beHurtSignal");
        var value = (int)MathF.Abs(damage);
        switch (kind)
        {
            case DamageType.forceDamage:
                if (damage != 0)
                {
                    Pop(PopEntryType.beNormalAttacked, value);
                }

                // Forced damage returns before the marks, so a forced hit dealt by a mark cannot
                // set the marks off again.
                return;
            case DamageType.skillDamage:
                if (damage != 0)
                {
                    Pop(PopEntryType.beSkillAttacked, value);
                }

                break;
            default:
                // A normal hit must carry its state in args[1]; without it the state falls back to
                // Miss, which logs an error and shows no number, though the HP is already reduced.
                var state = args.Length > 1 && args[1] is CurMultiplyState s ? s : CurMultiplyState.Miss;
                if (state == CurMultiplyState.Luck || state == CurMultiplyState.Normal)
                {
                    if (damage != 0)
                    {
                        Pop(state == CurMultiplyState.Luck ? PopEntryType.beNormalBaoJiAttacked : PopEntryType.beNormalAttacked, value);
                    }
                }
                else
                {
                    Log.Error(" this >>>>>>>>>>>>>>> " + state);
                }

                break;
        }

        // Marks: each one may kill the unit and end other units, so they are taken from a snapshot.
        var marks = MarkScratch();
        var debuffs = DebuffMgr.Instance.UnitsOf(this);
        for (var i = 0; i < debuffs.Count; i++)
        {
            if (debuffs[i].deBuff.deBuffType == DeBuffType.biaoJi)
            {
                marks.Add(debuffs[i]);
            }
        }

        // The whole snapshot is played, even if an earlier mark has ended the unit.
        for (var i = 0; i < marks.Count; i++)
        {
            marks[i].OnEffect();
        }

        ReleaseScratch(marks);
    }

    /// <summary>
    /// Callers return this 0 at once, which is what keeps a stopped hit from consuming the freeze,
    /// being reflected or triggering marks.
    /// </summary>
    private float Immune()
    {
        WhenYouMianyi();
        return 0f;
    }

    private void Pop(PopEntryType type, int value)
    {
        var at = HpChangeSpawnPos is { } spawn ? spawn.Position : Transform.Position;
        mPopEntryManagerV2.Instance.AddEntry(at, isFacingRight, type, value);
    }

    private bool IsLowLevelLeft()
    {
        // The army's side wins over the unit's own stat; the latter serves only a unit without
        // army data.
        var left = armyControlV2?.armyData is { } armyData ? armyData.sideType == SideType.Left : fightData!.side_Type == SideType.Left;
        return left && ArmyManager.LowLevelRule();
    }

    /// <summary>
    /// A missing parameter reads as 0, which is harmless for a reduction (factor 1) but makes the
    /// damage cap 0.
    /// </summary>
    private static float P(BuffUnit unit, int i) => i < unit.buff.paramters.Length ? unit.buff.paramters[i] : 0f;
}
