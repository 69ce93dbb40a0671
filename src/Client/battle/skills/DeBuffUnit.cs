using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>A debuff unit and its effect record; an id without a kind of its own only lives and answers the queries.</summary>
public class DeBuffUnit : BaseUnit
{
    public SkillDebuffEffectParamters deBuff = new();

    public DeBuffUnit()
    {
    }

    public DeBuffUnit(NormalControl owner, SkillDebuffEffectParamters deBuff) => Bind(owner, deBuff);

    public override int id => (int)deBuff.deBuffType;

    public override float[] Paramters => deBuff.paramters;

    /// <summary>Takes the record and its duration and binds the owner.</summary>
    public void Bind(NormalControl owner, SkillDebuffEffectParamters deBuff)
    {
        ArgumentNullException.ThrowIfNull(deBuff);
        this.deBuff = deBuff;
        startTime = deBuff.continueTime;
        Attach(owner);
    }
}
