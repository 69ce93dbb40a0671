namespace Client.Battle.Skills;

/// <summary>A buff effect: its id, duration and parameters p0, p1, ...; the shield's cast fills <see cref="specailParamters"/>.</summary>
public sealed class SkillBuffEffectParamters : SkillEffectParamtersV2, IEffectRecord
{
    public BuffType buffType;
    public float continueTime;
    public float[] paramters = [];

    /// <summary>Values the add-buff command fills in (sp0: the caster's base HP limit for the shield).</summary>
    public float[] specailParamters = [];

    // The one value the shield's cast writes, kept with the record: every cast writes it afresh, and the buff reads it
    // through the record when it starts, so no cast needs an array of its own.
    private readonly float[] casterHpLimit = new float[1];

    int IEffectRecord.EffectId => (int)buffType;

    float IEffectRecord.Duration => continueTime;

    float[] IEffectRecord.EffectParamters => paramters;

    /// <summary>Sets sp0 to the caster's HP limit (the shield's cast).</summary>
    internal void FillCasterHpLimit(float hpLimit)
    {
        casterHpLimit[0] = hpLimit;
        specailParamters = casterHpLimit;
    }
}
