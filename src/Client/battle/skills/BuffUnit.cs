namespace Client.Battle.Skills;

/// <summary>A buff unit and its effect parameters.</summary>
public class BuffUnit : BaseUnit
{
    public SkillBuffEffectParamters buff = new();
}
