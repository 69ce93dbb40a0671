namespace Client.Battle.Skills;

/// <summary>A buff unit; <see cref="EffectUnit{TRecord}.Bind"/> gives it its owner and record.</summary>
public class BuffUnit : EffectUnit<SkillBuffEffectParamters>
{
    /// <summary>The buff's effect record.</summary>
    public SkillBuffEffectParamters buff
    {
        get => Record;
        set => Record = value;
    }

    public override Buff_Or_DeBuffEffect? CreateTriggerFx(string name) => SkillEffectMgr.Instance.Create_Buff_Debuff_Effect(this, true, name);
}
