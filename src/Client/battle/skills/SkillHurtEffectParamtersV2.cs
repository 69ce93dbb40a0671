using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>Skill damage of a damage kind.</summary>
public sealed class SkillHurtEffectParamtersV2 : SkillBaseHurtEffectParamtersV2
{
    public ShuXingType shuxingType;
}
