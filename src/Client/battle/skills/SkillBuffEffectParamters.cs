namespace Client.Battle.Skills;

/// <summary>A buff effect: its id, duration and parameters p0, p1, ...; the shield's cast fills <see cref="specailParamters"/>.</summary>
public sealed class SkillBuffEffectParamters : SkillEffectParamtersV2, IEffectRecord
{
    public BuffType buffType;
    public float continueTime;
    public float[] paramters = [];

    /// <summary>Values the add-buff command fills in (sp0: the caster's base HP limit for the shield).</summary>
    public float[] specailParamters = [];

    int IEffectRecord.EffectId => (int)buffType;

    float IEffectRecord.Duration => continueTime;

    float[] IEffectRecord.EffectParamters => paramters;
}
