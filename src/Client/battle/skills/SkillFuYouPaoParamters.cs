namespace Client.Battle.Skills;

/// <summary>The floating-cannon summon effect's numbers: how long the cannons live once shown.</summary>
public sealed class SkillFuYouPaoParamters : SkillEffectParamtersV2
{
    public float liveTime;
}
