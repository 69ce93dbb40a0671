/*
 * Raises attack step by step up to a limit: Update counts the time down, and OnEffect checks the
 * limit, adds the raise and counts the step.
 */
using Engine.Timing;

namespace Client.Battle.Skills;

/// <summary>Growing attack: every p1 seconds + base attack x p0 while steps x p0 stay within p2.</summary>
public class Buff_1006_Unit : BuffUnit
{
    public float addRate;
    public float interval;
    public float max_addRate;
    public int index;

    public override int ParamterCount => 3;

    public override void BeforeUse()
    {
        base.BeforeUse();
        addRate = buff.paramters[0];
        interval = buff.paramters[1];
        max_addRate = buff.paramters[2];
        index = 0;
    }

    public override void Update()
    {
        base.Update();
        interval -= Time.DeltaTime;
        if (interval < 0f)
        {
            // The field itself is the countdown, so its full length has to be read from the record
            // again.
            interval = buff.paramters[1];
            OnEffect();
        }
    }

    public override void OnEffect()
    {
        // The test uses the count before this raise: with p0 0.25 and p2 0.5 it passes at index 0,
        // 1 and 2 and fails at 3.
        if (max_addRate >= index * addRate && fightData is { } data)
        {
            data.dqgj += data.attack * addRate;
            base.OnEffect();
        }

        index++;
    }

    protected internal override void Reset()
    {
        base.Reset();
        addRate = 0f;
        interval = 0f;
        max_addRate = 0f;
        index = 0;
    }
}
