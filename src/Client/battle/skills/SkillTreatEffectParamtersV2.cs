namespace Client.Battle.Skills;

/// <summary>A skill heal.</summary>
public sealed class SkillTreatEffectParamtersV2 : SkillBaseHurtEffectParamtersV2
{
}
