/*
 * Turns a numeric buff or debuff id into the object that carries out that kind. Both New methods
 * only create the object and stamp its KindId; owner and record come later through a bind call.
 * For buffs, BuffMgr.AddBuff first tries to take an existing unit of the id, calls New only when
 * it gets none, then binds and starts it; BuffMgr.Reserve hands New over as the maker of the units
 * it stocks at battle load. Debuffs are bound through Bind here, because two of their kinds need a
 * flag set along with the binding.
 */
using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>The buff and debuff unit kinds by id, bound to their owner; every other id is a plain unit.</summary>
public static class BuffKinds
{
    /// <summary>A new unbound object of the id's kind.</summary>
    public static BuffUnit New(BuffType id)
    {
        // Each call builds a fresh object, so two units of one kind share no instance fields. A
        // new id with behaviour of its own needs an arm here, or it silently becomes a plain
        // BuffUnit.
        BuffUnit unit = id switch
        {
            BuffType.add_atk => new Buff_1001_Unit(),
            BuffType.add_atk_1 => new Buff_1003_Unit(),
            BuffType.add_atk_2 => new Buff_1004_Unit(),
            BuffType.add_atk_3 => new Buff_1005_Unit(),
            BuffType.add_atk_4 => new Buff_1006_Unit(),
            BuffType.add_atk_5 => new Buff_1007_Unit(),
            BuffType.add_atk_6 => new Buff_1008_Unit(),
            BuffType.add_atk_7 => new Buff_1009_Unit(),
            BuffType.add_atk_8 => new Buff_1010_Unit(),
            BuffType.add_hp => new Buff_1013_Unit(),
            BuffType.add_hp_3 => new Buff_1017_Unit(),
            BuffType.add_def => new Buff_1019_Unit(),
            BuffType.def_up2 => new Buff_1020_Unit(),
            BuffType.add_def_1 => new Buff_1021_Unit(),
            BuffType.add_def_4 => new Buff_1025_Unit(),
            BuffType.add_def_6 => new Buff_1027_Unit(),
            BuffType.add_def_7 => new Buff_1028_Unit(),
            BuffType.add_atk_speed => new Buff_1033_Unit(),
            BuffType.add_atk_speed_1 => new Buff_1034_Unit(),
            BuffType.add_atk_speed_2 => new Buff_1037_Unit(),
            BuffType.add_luck => new Buff_1043_Unit(),
            BuffType.add_luck_1 => new Buff_1044_Unit(),
            BuffType.add_miss => new Buff_1046_Unit(),
            BuffType.add_miss_1 => new Buff_1047_Unit(),
            BuffType.reduce_hurt => new Buff_1054_Unit(),
            BuffType.reduce_hurt_1 => new Buff_1055_Unit(),
            BuffType.mianyi_4 => new Buff_2004_Unit(),
            BuffType.gongjixuanyun => new Buff_2010_Unit(),
            BuffType.gongjibiaoji => new Buff_2011_Unit(),
            BuffType.gongjiranshao => new Buff_2012_Unit(),
            BuffType.raoluan => new Buff_2013_Unit(),
            BuffType.dongjie => new Buff_2014_Unit(),
            BuffType.fushi => new Buff_2015_Unit(),
            BuffType.hudun => new Buff_2016_Unit(),
            BuffType.sheguang => new Buff_2017_Unit(),
            BuffType.chuandi => new Buff_2021_Unit(),
            BuffType.masui => new Buff_2022_Unit(),
            BuffType.chongsheng => new Buff_2023_Unit(),
            BuffType.fanshang => new Buff_2024_Unit(),
            BuffType.lueduo => new Buff_2027_Unit(),
            BuffType.gongcheng => new Buff_2028_Unit(),
            BuffType.yinsheng => new Buff_2029_Unit(),
            BuffType.add_atk_9 => new Buff_2047_Unit(),
            BuffType.weiKuaiBuPo => new Buff_2048_Unit(),
            BuffType.danDaoXiuZheng => new Buff_2049_Unit(),
            _ => new BuffUnit(),
        };
        // Set for the fallback too, so a plain BuffUnit still tells which id it was made for. The
        // value is the enum's number, such as 2023 for chongsheng, whatever the class is called.
        unit.KindId = (int)id;
        return unit;
    }

    /// <summary>
    /// Binds a debuff object of the record's kind (new or reset) to its owner and record; a non-empty
    /// <paramref name="args"/> marks a burn or mark as appended.
    /// </summary>
    public static DeBuffUnit Bind(DeBuffUnit unit, NormalControl owner, SkillDebuffEffectParamters deBuff, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(unit);
        // Null and an empty array both give false; one element is enough for true, and its content
        // is not looked at.
        var appended = args is { Length: > 0 };
        switch (unit)
        {
            // The flag is written whether true or false, so a reset object can't keep true from an
            // earlier use, and it is set before the bind so that it is in place when owner and
            // record arrive.
            case Debuff_2033_Unit burn:
                burn.isByAppend = appended;
                break;
            case Debuff_2036_Unit mark:
                mark.isByAppend = appended;
                break;
        }

        unit.Bind(owner, deBuff);
        return unit;
    }

    /// <summary>A new unbound object of the id's kind.</summary>
    public static DeBuffUnit New(DeBuffType id)
    {
        // Names can occur in both enums yet lead to different classes: fushi makes Buff_2015_Unit
        // above and Debuff_2035_Unit here.
        DeBuffUnit unit = id switch
        {
            DeBuffType.reduce_atk => new Debuff_1011_Unit(),
            DeBuffType.reduce_def => new Debuff_1029_Unit(),
            DeBuffType.reduce_def_1 => new Debuff_1030_Unit(),
            DeBuffType.reduce_light_def => new Debuff_1031_Unit(),
            DeBuffType.reduce_light_def_1 => new Debuff_1032_Unit(),
            DeBuffType.reduce_atk_speed => new Debuff_1039_Unit(),
            DeBuffType.reduce_move_speed => new Debuff_1042_Unit(),
            DeBuffType.reduce_baoji => new Debuff_1045_Unit(),
            DeBuffType.reduce_shanbi => new Debuff_1049_Unit(),
            DeBuffType.freeze => new Debuff_2032_Unit(),
            DeBuffType.ranshao => new Debuff_2033_Unit(),
            DeBuffType.fushi => new Debuff_2035_Unit(),
            DeBuffType.biaoJi => new Debuff_2036_Unit(),
            _ => new DeBuffUnit(),
        };
        unit.KindId = (int)id;
        return unit;
    }

    /// <summary>
    /// An index past the end gives 0 instead of throwing: with values {0.2}, index 0 gives 0.2 and
    /// index 1 gives 0. A negative index or a null array still throws.
    /// </summary>
    internal static float P(float[] values, int i) => i < values.Length ? values[i] : 0f;
}
