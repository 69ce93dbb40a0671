using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>A buff unit and its effect record; an id without a kind of its own only lives and answers the queries.</summary>
public class BuffUnit : BaseUnit
{
    public SkillBuffEffectParamters buff = new();

    /// <summary>A unit without owner (the early form of the queries' tests, and the kinds before <see cref="Bind"/>).</summary>
    public BuffUnit()
    {
    }

    public BuffUnit(NormalControl owner, SkillBuffEffectParamters buff) => Bind(owner, buff);

    public override int id => (int)buff.buffType;

    public override float[] Paramters => buff.paramters;

    /// <summary>Takes the record and its duration and binds the owner.</summary>
    public void Bind(NormalControl owner, SkillBuffEffectParamters buff)
    {
        ArgumentNullException.ThrowIfNull(buff);
        this.buff = buff;
        startTime = buff.continueTime;
        Attach(owner);
    }
}
