namespace Client.Battle.Skills;

/// <summary>A debuff effect: its id, duration and parameters.</summary>
public sealed class SkillDebuffEffectParamters
{
    public DeBuffType deBuffType;
    public float continueTime;
    public float[] paramters = [];
}
