using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>
/// Defence and light resistance + base x p0 on each counted event of the owner while p1 > steps x p0; the end only
/// unsubscribes. How to add one: derive and say which owner signal counts.
/// </summary>
public abstract class GrowOnEventUnit : BuffUnit
{
    public float addRate;
    public float maxRate;
    public int index;

    public override int ParamterCount => 2;

    public override void BeforeUse()
    {
        base.BeforeUse();
        addRate = buff.paramters[0];
        maxRate = buff.paramters[1];
        if (owner is { } unit)
        {
            Subscribe(unit, true);
        }
    }

    public override void AfterUse()
    {
        base.AfterUse();
        if (owner is { } unit)
        {
            Subscribe(unit, false);
        }
    }

    /// <summary>One counted event: a step while there is room.</summary>
    protected void Grow()
    {
        if (!(maxRate > index * addRate) || fightData is not { } data)
        {
            return;
        }

        base.OnEffect();
        data.dqfy += data.defense * addRate;
        data.curLightResist += data.lightResist * addRate;
        index++;
    }

    protected abstract void Subscribe(NormalControl unit, bool on);

    protected internal override void Reset()
    {
        base.Reset();
        addRate = 0f;
        maxRate = 0f;
        index = 0;
    }
}
