namespace Client.Battle.Skills;

/// <summary>Attack stacking: each damaging landed hit adds base attack x p0 while p1 > raises x p0; the act effect shows on every call.</summary>
public class Buff_1008_Unit : BuffUnit
{
    public float addRate;
    public float maxRate;
    public int curAddIndex;

    public override int ParamterCount => 2;

    public override void BeforeUse()
    {
        base.BeforeUse();
        addRate = buff.paramters[0];
        maxRate = buff.paramters[1];
    }

    public override void OnEffect()
    {
        base.OnEffect();
        if (maxRate > curAddIndex * addRate && fightData is { } data)
        {
            data.dqgj += data.attack * addRate;
            curAddIndex++;
        }
    }

    protected internal override void Reset()
    {
        base.Reset();
        addRate = 0f;
        maxRate = 0f;
        curAddIndex = 0;
    }
}
