namespace Client.Battle.Skills;

/// <summary>Attack speed + p0 on each dodge while p1 > steps x p0; the end takes back exactly what it added (no base start or end).</summary>
public class Buff_1037_Unit : Buff_1033_Unit
{
    public float maxRate;
    public int curIndex;

    private readonly Action dodgeHandler;

    // Made with the object, which the battle load reserves: made at the first start it came inside a tick.
    public Buff_1037_Unit() => dodgeHandler = OnEffect;

    public override int ParamterCount => 2;

    public override void BeforeUse()
    {
        rate = buff.paramters[0];
        maxRate = buff.paramters[1];
        if (owner is { } unit)
        {
            unit.whenBeNoramlAttackYouMiSS += dodgeHandler;
        }
    }

    public override void OnEffect()
    {
        ShowActEffect();
        if (maxRate > curIndex * rate && fightData is { } data)
        {
            Change(data, rate);
            curIndex++;
        }
    }

    public override void AfterUse()
    {
        if (fightData is { } data)
        {
            Change(data, -rate * curIndex);
        }

        if (owner is { } unit)
        {
            unit.whenBeNoramlAttackYouMiSS -= dodgeHandler;
        }
    }

    protected internal override void Reset()
    {
        base.Reset();
        maxRate = 0f;
        curIndex = 0;
    }
}
