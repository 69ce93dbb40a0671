namespace Client.Battle.Skills;

/// <summary>A buff unit and its effect parameters.</summary>
public class BuffUnit : BaseUnit
{
    public SkillBuffEffectParamters buff = new();

    /// <summary>Ends the unit: it leaves the buff manager's list.</summary>
    public override void Cancel(FinishCause cause)
    {
        _ = cause;
        BuffMgr.Instance.Remove(this);
    }
}
