namespace Client.Battle.Skills;

/// <summary>A buff effect: its id, duration and parameters p0, p1, ...</summary>
public sealed class SkillBuffEffectParamters
{
    public BuffType buffType;
    public float continueTime;
    public float[] paramters = [];
}
