namespace Client.Battle.Skills;

/// <summary>A debuff unit and its effect parameters.</summary>
public class DeBuffUnit : BaseUnit
{
    public SkillDebuffEffectParamters deBuff = new();

    /// <summary>Ends the unit: it leaves the debuff manager's list.</summary>
    public override void Cancel(FinishCause cause)
    {
        _ = cause;
        DebuffMgr.Instance.Remove(this);
    }
}
