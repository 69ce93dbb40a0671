namespace Client.Battle.Skills;

/// <summary>One parsed effect of a skill: its kind and parameters.</summary>
public sealed class SkillEffectDataV2
{
    public EffectTypeV2 effectType;
    public SkillEffectParamtersV2? effectParamters;
}
