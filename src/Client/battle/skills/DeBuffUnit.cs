namespace Client.Battle.Skills;

/// <summary>A debuff unit; <see cref="EffectUnit{TRecord}.Bind"/> gives it its owner and record.</summary>
public class DeBuffUnit : EffectUnit<SkillDebuffEffectParamters>
{
    /// <summary>The debuff's effect record.</summary>
    public SkillDebuffEffectParamters deBuff
    {
        get => Record;
        set => Record = value;
    }

    public override Buff_Or_DeBuffEffect? CreateTriggerFx(string name) => SkillEffectMgr.Instance.Create_Buff_Debuff_Effect(this, false, name);
}
