/*
 * Heals the owner by a fixed share of its HP limit on a countdown that starts full, so the first
 * heal comes after one interval and not at the start.
 */
using Engine.Timing;

namespace Client.Battle.Skills;

/// <summary>Regeneration: every int(p1) seconds (on frame time, also while paused) current HP + base HP limit x p0.</summary>
public class Buff_1013_Unit : BuffUnit
{
    public float rate;
    public int interval;
    public float timer;

    public override int ParamterCount => 2;

    public override void BeforeUse()
    {
        base.BeforeUse();
        rate = buff.paramters[0];
        // The cast drops the fraction: 2.9 becomes 2, and 0.5 becomes 0, which makes every tick
        // with a positive frame time heal.
        interval = (int)buff.paramters[1];
        timer = interval;
    }

    public override void Update()
    {
        base.Update();
        timer -= Time.DeltaTime;
        if (timer < 0f)
        {
            timer = interval;
            OnEffect();
        }
    }

    public override void OnEffect()
    {
        base.OnEffect();
        if (fightData is { } data)
        {
            // The share is of the limit, not of current HP: limit 1000 and p0 0.02 add 20 each
            // time.
            data.dqxl += data.hpLimit * rate;
        }
    }

    protected internal override void Reset()
    {
        base.Reset();
        rate = 0f;
        interval = 0;
        timer = 0f;
    }
}
