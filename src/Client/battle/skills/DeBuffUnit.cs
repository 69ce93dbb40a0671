namespace Client.Battle.Skills;

/// <summary>A debuff unit and its effect parameters.</summary>
public class DeBuffUnit : BaseUnit
{
    public SkillDebuffEffectParamters deBuff = new();
}
