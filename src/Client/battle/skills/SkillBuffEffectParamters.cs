namespace Client.Battle.Skills;

/// <summary>A buff effect: its id, duration and parameters p0, p1, ...</summary>
public sealed class SkillBuffEffectParamters : IEffectRecord
{
    public BuffType buffType;
    public float continueTime;
    public float[] paramters = [];

    int IEffectRecord.EffectId => (int)buffType;

    float IEffectRecord.Duration => continueTime;

    float[] IEffectRecord.EffectParamters => paramters;
}
