using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>Base of the buffs that put a debuff on the unit their owner strikes: chance p0, debuff duration p1.</summary>
public class Buff_addDebuffUnit : BuffUnit
{
    public static readonly float[] tempFloatArr = new float[2];

    public float triggerRate;
    public float triggerTime;
    public NormalControl? target;

    public override int ParamterCount => 2;

    public override void BeforeUse()
    {
        base.BeforeUse();
        triggerRate = buff.paramters[0];
        triggerTime = buff.paramters[1];
    }

    /// <summary>True with chance <see cref="triggerRate"/>, on the battle's roll.</summary>
    public bool canTrirgger()
    {
        tempFloatArr[0] = triggerRate;
        tempFloatArr[1] = 1f - triggerRate;
        return SkillManager.Choose(tempFloatArr) == 0;
    }
}
