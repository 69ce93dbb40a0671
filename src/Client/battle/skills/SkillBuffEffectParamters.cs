namespace Client.Battle.Skills;

/// <summary>A buff effect: its id, duration and parameters p0, p1, ...; the shield's cast fills <see cref="specailParamters"/>.</summary>
public sealed class SkillBuffEffectParamters : SkillEffectParamtersV2, IEffectRecord
{
    public BuffType buffType;
    public float continueTime;
    public float[] paramters = [];

    /// <summary>Set by the cast (the shield carries the caster's base HP limit); none until then.</summary>
    public float[]? specailParamters;

    int IEffectRecord.EffectId => (int)buffType;

    float IEffectRecord.Duration => continueTime;

    float[] IEffectRecord.EffectParamters => paramters;
}
