namespace Client.Battle.Skills;

/// <summary>A banish: how long the target army stays away.</summary>
public sealed class SkillFangZhuEffectParamters : SkillEffectParamtersV2
{
    public float fangZhuTime;
}
