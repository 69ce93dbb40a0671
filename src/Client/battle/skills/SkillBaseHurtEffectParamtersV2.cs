namespace Client.Battle.Skills;

/// <summary>An amount by the formula (baseNum, hurtRate) or as a rate of a stat (attribute, rate).</summary>
public abstract class SkillBaseHurtEffectParamtersV2 : SkillEffectParamtersV2
{
    public CalType calType;
    public float baseNum;
    public float hurtRate;
    public Attribute attribute;
    public float rate;
    public int waveNum;
}
