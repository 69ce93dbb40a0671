using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>
/// A buff or debuff unit made from its effect record, which gives the id, the lifetime and the parameters; an id
/// without a kind of its own only lives and answers the queries.
/// </summary>
public abstract class EffectUnit<TRecord> : BaseUnit
    where TRecord : class, IEffectRecord, new()
{
    public override int id => Record.EffectId;

    public override float[] Paramters => Record.EffectParamters;

    private readonly TRecord unbound;

    protected EffectUnit() => Record = unbound = new();

    /// <summary>The unit's effect record; an unbound unit holds an empty one.</summary>
    protected TRecord Record { get; set; }

    protected internal override void Reset()
    {
        base.Reset();
        Record = unbound;
    }

    /// <summary>Takes the record and its duration and binds the owner.</summary>
    public void Bind(NormalControl owner, TRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        Record = record;
        startTime = record.Duration;
        Attach(owner);
    }
}
