using System.Runtime.CompilerServices;
using Client.Battle.Behaviour;
using Client.Battle.Skills;
using Client.Foundation;
using Engine.Core;

namespace Client.Battle.Model;

/// <summary>
/// The stat record of one fighter on the property bag: a base and a current value per stat. Every change of a
/// unit's HP goes through the one HP setter, <see cref="dqxl"/>.
/// </summary>
public class FightData : PropertyMgr
{
    public int index;
    public NormalControl? owner;
    public BingZhongType bingZhong_Type;

    /// <summary>For listeners of the HP limit; nothing here invokes it.</summary>
    public Action<bool>? hpMaxSignal;
    public int bingzhongId;

    private readonly Property<float>?[] floatEntries = new Property<float>?[PropNames.FightCount];
    private Property<SideType>? sideEntry;
    private Property<AIType>? aiEntry;
    private Property<float>? hpEntry;
    private Property<float>? hpLimitEntry;

    // This unit's record in the side totals, remembered between HP writes.
    private HpRecordSlot hpRecord;

    /// <summary>An empty bag, the base of hero and summon records.</summary>
    public FightData()
    {
    }

    /// <summary>Soldier <paramref name="index"/> of the hero's squad: the hero's current stats times its troop row's rates, at full HP.</summary>
    public FightData(int index, HeroData heroData)
    {
        ArgumentNullException.ThrowIfNull(heroData);
        this.index = index;
        var heroVo = heroData.heroVo ?? throw new InvalidOperationException("The hero record has no hero row.");
        var troop = FixUtil.GetBingZhongVoByHeroId(heroVo.id)
            ?? throw BattleDataError.Missing("Hero " + heroVo.id + " has no troop-type row for its dogface \"" + heroVo.dogface + "\".");
        bingzhongId = troop.bingzhong_Id;

        AddProp(BaseFightProp.side_Type, heroData.side_Type);
        AddProp(BaseFightProp.shuXing_Type, (ShuXingType)heroVo.damage_type);
        var hp = Current(heroData, FightProp.hpLimit) * troop.hpRate;
        AddProp(FightProp.hp, hp);
        AddProp(FightProp.hpLimit, hp);
        bingZhong_Type = (BingZhongType)heroVo.type;
        AddProp(FightProp.aiType, heroVo.ai_Type);
        AddProp(FightProp.daoYaoNum, 10);
        AddProp(FightProp.atk, Current(heroData, FightProp.atk) * troop.atkRate);
        AddProp(FightProp.def, Current(heroData, FightProp.def) * troop.defRate);
        AddProp(FightProp.crit, Current(heroData, FightProp.crit) * troop.critRate);
        AddProp(FightProp.crit_multi, Current(heroData, FightProp.crit_multi) * troop.crit_multiRate);
        AddProp(FightProp.dodge, Current(heroData, FightProp.dodge) * troop.dodgeRate);
        AddProp(FightProp.lightResist, Current(heroData, FightProp.lightResist) * troop.lightResistRate);
        AddProp(FightProp.huiFuAdd, 0f);
        AddProp(FightProp.fire_range, Current(heroData, FightProp.fire_range) * troop.fire_rangeRate);
        AddProp(FightProp.move_speed, Current(heroData, FightProp.move_speed) * troop.move_speedRate);
        AddProp(FightProp.atk_speed, Current(heroData, FightProp.atk_speed) * troop.atk_speedRate);
    }

    public SideType side_Type => (sideEntry ??= GetProp<SideType>(BaseFightProp.side_Type))!.Value;

    public ShuXingType shuXing_Type => GetProp<ShuXingType>(BaseFightProp.shuXing_Type)!.Value;

    public AIType ai_Type
    {
        get => (aiEntry ??= GetProp<AIType>(FightProp.aiType))!.Value;
        set => (aiEntry ??= GetProp<AIType>(FightProp.aiType))!.Value = value;
    }

    public int daoYaoNum
    {
        get => GetProp<int>(FightProp.daoYaoNum)!.Value;
        set => GetProp<int>(FightProp.daoYaoNum)!.Value = value;
    }

    public float hpLimit => Base(FightProp.hpLimit);

    public float attack => Base(FightProp.atk);

    public float defense => Base(FightProp.def);

    public float luckRate => Base(FightProp.crit);

    public float luckMulitRate => Base(FightProp.crit_multi);

    public float missRate => Base(FightProp.dodge);

    public float lightResist => Base(FightProp.lightResist);

    public float fire_range => Base(FightProp.fire_range);

    public float moveSpeed => Base(FightProp.move_speed);

    public float atkSpeed => Base(FightProp.atk_speed);

    /// <summary>Current HP; writing it is the HP setter.</summary>
    public float dqxl
    {
        get => F(FightProp.hp).Value;
        set => SetHp(value);
    }

    public float dqgj
    {
        get => F(FightProp.atk).Value;
        set => F(FightProp.atk).Value = value;
    }

    public float dqfy
    {
        get => F(FightProp.def).Value;
        set => F(FightProp.def).Value = value;
    }

    public float curLuckRate
    {
        get => F(FightProp.crit).Value;
        set => F(FightProp.crit).Value = value;
    }

    public float curMissRate
    {
        get => F(FightProp.dodge).Value;
        set => F(FightProp.dodge).Value = value;
    }

    public float curLightResist
    {
        get => F(FightProp.lightResist).Value;
        set => F(FightProp.lightResist).Value = value;
    }

    public float curfireRange
    {
        get => F(FightProp.fire_range).Value;
        set => F(FightProp.fire_range).Value = value;
    }

    public float dqgjsd
    {
        get => F(FightProp.atk_speed).Value;
        set => F(FightProp.atk_speed).Value = value;
    }

    public float curHuiFuAdd
    {
        get => F(FightProp.huiFuAdd).Value;
        set => F(FightProp.huiFuAdd).Value = value;
    }

    public float curMoveSpeed
    {
        get => F(FightProp.move_speed).Value;
        set => F(FightProp.move_speed).Value = value;
    }

    public Property<float> curMoveSpeedProp => F(FightProp.move_speed)!;

    private float Base(FightProp key) => F(key).initValue;

    private static float Current(FightData data, FightProp key) => data.F(key).Value;

    // The entry of a float stat. The bag never replaces or removes an entry, so one found is kept and the stat
    // accessors (the HP setter on every hit) skip the lookup; a missing one is looked up, and logged, each time.
    private Property<float> F(FightProp key)
    {
        var i = (int)key;
        if ((uint)i >= (uint)floatEntries.Length)
        {
            return GetProp<float>(key)!;
        }

        return (floatEntries[i] ??= GetProp<float>(key))!;
    }

    // The HP setter: clamp to [0, limit]; a heal is blocked whole by the fushi debuff, else scaled by the youliang
    // boost and the heal bonus (not clamped again); the after-add or after-reduce hook, then the after-change hook;
    // the side totals by the change; the store; the unit's HP signal; and death on every write that leaves HP at 0
    // or less. A record without a live owner and army, or of an exiled army, changes nothing.
    private void SetHp(float value)
    {
        var unit = owner;
        if (EngineObject.IsNone(unit))
        {
            return;
        }

        var army = unit.armyControlV2;
        if (EngineObject.IsNone(army) || army.isFangZhu)
        {
            return;
        }

        var hp = hpEntry ??= F(FightProp.hp);
        var limit = (hpLimitEntry ??= F(FightProp.hpLimit)).initValue;
        var old = hp._value;
        var next = value > limit ? limit : value;
        if (next < 0f)
        {
            next = 0f;
        }

        if (next > old)
        {
            if (DebuffMgr.Instance.DetectSingleDeBuff(unit, DeBuffType.fushi, out _))
            {
                return;
            }

            next = Heal(unit, old, next);
        }
        else if (next < old)
        {
            unit.OnAfterReduceHp(old, next);
        }

        unit.OnAfterChangeHp(old, next);
        mDataPool.Instance?.battleBothHpModel?.SetHp(LeftSide(army), unit, next - old, ref hpRecord);
        hp.Value = next;
        if (unit.OnCurHpChagneSignal is { } signal)
        {
            Signals.Raise(signal, hp._value, limit, "OnCurHpChagneSignal");
        }

        if (hp._value <= 0f)
        {
            Die(unit);
        }
    }

    // The side comes from the army's placement record, not from the record's own side entry.
    private bool LeftSide(ArmyControlV2 army) => (army.armyData is { } placement ? placement.sideType : side_Type) == SideType.Left;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Die(NormalControl unit)
    {
        if (EngineObject.IsNone(unit) || unit.isdeadByOther)
        {
            return;
        }

        if (this is HeroData hero)
        {
            ShowSoulDeadTip(hero);
        }

        unit.SwitchState(NormalControlStateID.deadState);
    }

    // The heal rules: the youliang boost and the heal bonus scale the heal.
    private float Heal(NormalControl unit, float old, float next)
    {
        var boost = BuffMgr.Instance.DetectSingleBuff(unit, BuffType.youliang, out var youliang) && youliang!.buff.paramters.Length > 0
            ? youliang.buff.paramters[0]
            : 0f;
        var factor = boost + curHuiFuAdd + 1f;
        if (!(factor > 0f))
        {
            factor = 0f;
        }

        // Not clamped again: a boosted heal may lift HP above the limit.
        next = old + ((next - old) * factor);
        unit.OnAfterAddHp(old, next);
        return next;
    }

    private static void ShowSoulDeadTip(HeroData hero)
    {
        try
        {
            if (SoulDeadTip.Current is { } tip)
            {
                tip.Show(hero);
            }
        }
        catch (Exception e)
        {
            // The unit still dies: a failing script screen must not leave a fighter standing at 0 HP.
            Log.Exception(e, "FightControlPanel.HotFix_ShowSoulDeadTip");
        }
    }
}
