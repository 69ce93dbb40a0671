namespace Client.Battle.Skills;

/// <summary>The floating-cannon summon effect's numbers: how long the cannons live once shown.</summary>
public sealed class SkillFuYouPaoParamters
{
    /// <summary>Seconds of life after a cannon shows itself.</summary>
    public float liveTime;
}
