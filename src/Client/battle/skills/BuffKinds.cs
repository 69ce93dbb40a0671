using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>The buff and debuff unit kinds by id, bound to their owner; every other id is a plain unit.</summary>
public static class BuffKinds
{
    public static BuffUnit Create(NormalControl owner, SkillBuffEffectParamters buff)
    {
        ArgumentNullException.ThrowIfNull(buff);
        BuffUnit unit = (int)buff.buffType switch
        {
            1008 => new Buff_1008_Unit(),
            1017 => new Buff_1017_Unit { triggerRate = P(buff.paramters, 0) },
            2016 => new Buff_2016_Unit { initValue = P(buff.paramters, 0), curValue = P(buff.paramters, 0) },
            2017 => new Buff_2017_Unit { leftNum = (int)P(buff.paramters, 0) },
            2022 => new Buff_2022_Unit(),
            2024 => new Buff_2024_Unit(),
            >= 2010 and <= 2015 => new Buff_addDebuffUnit { triggerRate = P(buff.paramters, 0) },
            _ => new BuffUnit(),
        };
        unit.Bind(owner, buff);
        return unit;
    }

    public static DeBuffUnit Create(NormalControl owner, SkillDebuffEffectParamters deBuff)
    {
        ArgumentNullException.ThrowIfNull(deBuff);
        DeBuffUnit unit = (int)deBuff.deBuffType switch
        {
            2032 => new Debuff_2032_Unit { addRate = P(deBuff.paramters, 0) },
            2036 => new Debuff_2036_Unit { reduceRate = P(deBuff.paramters, 0) },
            _ => new DeBuffUnit(),
        };
        unit.Bind(owner, deBuff);
        return unit;
    }

    internal static float P(float[] values, int i) => i < values.Length ? values[i] : 0f;
}
