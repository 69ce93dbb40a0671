using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>A buff unit and its effect record; an id without a kind of its own only lives and answers the queries.</summary>
public class BuffUnit : BaseUnit
{
    public SkillBuffEffectParamters buff = new();

    /// <summary>A unit without owner (the early form of the queries' tests).</summary>
    public BuffUnit()
    {
    }

    public BuffUnit(NormalControl owner, SkillBuffEffectParamters buff)
        : base(owner)
    {
        ArgumentNullException.ThrowIfNull(buff);
        this.buff = buff;
        startTime = buff.continueTime;
    }

    public override int id => (int)buff.buffType;

    public override float[] Paramters => buff.paramters;
}
