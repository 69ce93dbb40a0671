namespace Client.Battle.Skills;

/// <summary>A buff effect: its id, duration, parameters p0, p1, ... and special parameters sp0, ...</summary>
public sealed class SkillBuffEffectParamters : IEffectRecord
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
