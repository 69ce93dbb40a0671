using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>
/// Base of the buffs that put a debuff on the unit their owner strikes: chance p0, debuff duration p1. How to add
/// one: derive, name the debuff and, where it has any, its parameters.
/// </summary>
public abstract class Buff_addDebuffUnit : BuffUnit
{
    public static readonly float[] tempFloatArr = new float[2];

    public float triggerRate;
    public float triggerTime;
    public NormalControl? target;

    // The struck units' debuff record of this use, made at its first strike: a debuff keeps its record for its life,
    // so the record is never written after that, and every strike of the use shares it.
    private SkillDebuffEffectParamters? struck;

    public override int ParamterCount => 2;

    /// <summary>The debuff this member puts on the struck unit.</summary>
    protected abstract DeBuffType DebuffId { get; }

    internal DeBuffType StrikeDebuff => DebuffId;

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

    /// <summary>The act effect, then the debuff on <see cref="target"/> (which its own resistance may refuse).</summary>
    public override void OnEffect()
    {
        base.OnEffect();
        target?.AddDeBuff(struck ??= new SkillDebuffEffectParamters { deBuffType = DebuffId, continueTime = triggerTime, paramters = DebuffParamters() });
    }

    /// <summary>The debuff's parameter list; none by default.</summary>
    protected virtual float[] DebuffParamters() => [];

    protected internal override void Reset()
    {
        base.Reset();
        triggerRate = 0f;
        triggerTime = 0f;
        target = null;
        struck = null;
    }
}
