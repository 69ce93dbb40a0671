/*
 * Gives an attack bonus at the start and takes it back in timed steps: Update decides when a step
 * is due and whether it still counts, and OnEffect subtracts one step.
 */
using Engine.Timing;

namespace Client.Battle.Skills;

/// <summary>Decaying attack: + base attack x p0 at the start, then - base attack x p1 every p2 seconds while p0 > steps x p1.</summary>
public class Buff_1005_Unit : BuffUnit
{
    public float addRate;
    public float reduceRate;
    public float interval;
    public float timer;
    public int index;

    public override int ParamterCount => 3;

    public override void BeforeUse()
    {
        base.BeforeUse();
        addRate = buff.paramters[0];
        reduceRate = buff.paramters[1];
        interval = buff.paramters[2];
        timer = 0f;
        index = 0;
        if (fightData is { } data)
        {
            data.dqgj += data.attack * addRate;
        }
    }

    public override void Update()
    {
        base.Update();
        timer += Time.DeltaTime;
        if (timer > interval)
        {
            timer = 0f;
            // With p0 0.5 and p1 0.25 the steps at index 0 and 1 pass and index 2 fails (0.5 > 0.5
            // is false), so two steps take the whole bonus back.
            if (addRate > index * reduceRate)
            {
                OnEffect();
            }

            // Counts intervals, not subtractions, so with a positive p1 the test keeps failing
            // once it has failed.
            index++;
        }
    }

    public override void OnEffect()
    {
        base.OnEffect();
        if (fightData is { } data)
        {
            data.dqgj -= data.attack * reduceRate;
        }
    }

    protected internal override void Reset()
    {
        base.Reset();
        addRate = 0f;
        reduceRate = 0f;
        interval = 0f;
        timer = 0f;
        index = 0;
    }
}
