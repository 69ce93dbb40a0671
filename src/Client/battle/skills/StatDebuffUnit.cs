using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>
/// A debuff that lowers one stat by p0 at its start (acting once); only the attack-speed kinds give it back at
/// their end. How to add one: derive and write <see cref="Change"/> for a signed rate.
/// </summary>
public abstract class StatDebuffUnit : DeBuffUnit
{
    public float reduceRate;

    public override int ParamterCount => 1;

    /// <summary>Whether the start adds the level-end handler, pause listeners and trigger effects.</summary>
    protected virtual bool BaseStart => true;

    /// <summary>Whether the end runs the base end and gives the change back (the attack-speed kinds skip the base).</summary>
    protected virtual bool Restores => false;

    public override void BeforeUse()
    {
        if (BaseStart)
        {
            base.BeforeUse();
        }

        reduceRate = deBuff.paramters[0];
        OnEffect();
    }

    public override void OnEffect()
    {
        base.OnEffect();
        if (fightData is { } data)
        {
            Change(data, reduceRate);
        }
    }

    public override void AfterUse()
    {
        if (!Restores)
        {
            base.AfterUse();
            return;
        }

        reduceRate = deBuff.paramters[0];
        if (fightData is { } data)
        {
            Change(data, -reduceRate);
        }
    }

    /// <summary>Lowers the stat for <paramref name="signedRate"/> (p0 at the start, -p0 at the end when restoring).</summary>
    protected abstract void Change(FightData data, float signedRate);

    protected internal override void Reset()
    {
        base.Reset();
        reduceRate = 0f;
    }
}
