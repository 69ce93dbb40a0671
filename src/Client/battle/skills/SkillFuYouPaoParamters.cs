namespace Client.Battle.Skills;

/// <summary>Floating cannons: how long they live.</summary>
public sealed class SkillFuYouPaoParamters : SkillEffectParamtersV2
{
    public float liveTime;
}
