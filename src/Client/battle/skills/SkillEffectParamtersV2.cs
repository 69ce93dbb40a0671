namespace Client.Battle.Skills;

/// <summary>The parameters of one skill effect; each effect kind has its own subclass.</summary>
public abstract class SkillEffectParamtersV2
{
}
