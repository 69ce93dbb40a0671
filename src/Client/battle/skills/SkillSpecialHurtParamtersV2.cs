namespace Client.Battle.Skills;

/// <summary>Forced damage of a rate of the target's base HP limit.</summary>
public sealed class SkillSpecialHurtParamtersV2 : SkillEffectParamtersV2
{
    public float rate;
}
