/*
 * Keeps one attack bonus in step with the owner's missing HP by swapping the old bonus for a newly
 * computed one, at the start and on each run of the timer.
 */
using Engine.Timing;

namespace Client.Battle.Skills;

/// <summary>Attack from lost HP: every p1 seconds the bonus becomes (base HP limit - current HP) x p0; the last one stays.</summary>
public class Buff_1004_Unit : BuffUnit
{
    public float timer;
    public float addRate;
    public float interval;
    public int index;
    public float lastChangValue;
    public float hp_interval;

    public override int ParamterCount => 2;

    public override void BeforeUse()
    {
        timer = 0f;
        addRate = buff.paramters[0];
        interval = buff.paramters[1];
        OnEffect();
    }

    public override void Update()
    {
        base.Update();
        timer += Time.DeltaTime;
        if (timer >= interval)
        {
            timer = 0f;
            OnEffect();
        }
    }

    public override void OnEffect()
    {
        base.OnEffect();
        if (fightData is not { } data)
        {
            return;
        }

        // A flag rather than a count: 0 means no bonus has been added yet, so there is nothing to
        // take off. Only Reset clears it.
        if (index > 0)
        {
            data.dqgj -= lastChangValue;
        }

        // With limit 1000, HP 600 and p0 0.1 the bonus is 40; at HP 300 the 40 comes off and 70
        // goes on, so bonuses replace each other.
        hp_interval = data.hpLimit - data.dqxl;
        lastChangValue = hp_interval * addRate;
        data.dqgj += lastChangValue;
        index = 1;
    }

    protected internal override void Reset()
    {
        base.Reset();
        timer = 0f;
        addRate = 0f;
        interval = 0f;
        index = 0;
        lastChangValue = 0f;
        hp_interval = 0f;
    }
}
