using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>
/// A buff that changes one stat by p0 at its start (acting once) and, for most kinds, takes the change back at its
/// end. How to add one: derive, write <see cref="Change"/> for a signed rate and say whether the kind runs the base
/// start and end and restores.
/// </summary>
public abstract class StatBuffUnit : BuffUnit
{
    public float rate;

    public override int ParamterCount => 1;

    /// <summary>Whether the start adds the level-end handler, pause listeners and trigger effects.</summary>
    protected virtual bool BaseStart => true;

    /// <summary>Whether the end runs the base end (handlers off, disappear effect).</summary>
    protected virtual bool BaseEnd => true;

    /// <summary>Whether the end takes the change back.</summary>
    protected virtual bool Restores => true;

    public override void BeforeUse()
    {
        if (BaseStart)
        {
            base.BeforeUse();
        }

        rate = buff.paramters[0];
        OnEffect();
    }

    public override void OnEffect()
    {
        base.OnEffect();
        if (fightData is { } data)
        {
            Change(data, rate);
        }
    }

    public override void AfterUse()
    {
        if (BaseEnd)
        {
            base.AfterUse();
        }

        if (Restores && fightData is { } data)
        {
            Change(data, -rate);
        }
    }

    /// <summary>Applies the change for <paramref name="signedRate"/> (p0 at the start, -p0 at the end).</summary>
    protected abstract void Change(FightData data, float signedRate);

    protected internal override void Reset()
    {
        base.Reset();
        rate = 0f;
    }
}
