namespace Client.Battle.Skills;

/// <summary>Critical-rate ramp: + p0 after each non-critical normal attack, back to the start's value after a critical one.</summary>
public class Buff_2049_Unit : BuffUnit
{
    public float addNum;
    public float originalCrit;

    public override int ParamterCount => 1;

    public override void BeforeUse()
    {
        base.BeforeUse();
        addNum = buff.paramters[0];
        originalCrit = fightData?.curLuckRate ?? 0f;
    }

    public override void OnEffect()
    {
        base.OnEffect();
        if (fightData is { } data)
        {
            data.curLuckRate += addNum;
        }
    }

    public void restCrit()
    {
        if (fightData is { } data)
        {
            data.curLuckRate = originalCrit;
        }
    }

    protected internal override void Reset()
    {
        base.Reset();
        addNum = 0f;
        originalCrit = 0f;
    }
}
