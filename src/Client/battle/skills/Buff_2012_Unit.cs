namespace Client.Battle.Skills;

/// <summary>A burn (debuff 2033, parameters [p0, int(p1)]: the chance and the duration again) on a struck unit with chance p0 for p1 seconds.</summary>
public class Buff_2012_Unit : Buff_addDebuffUnit
{
    public float reduceRate;
    public int addNum;

    protected override DeBuffType DebuffId => DeBuffType.ranshao;

    public override void BeforeUse()
    {
        base.BeforeUse();
        reduceRate = buff.paramters[0];
        addNum = (int)buff.paramters[1];
    }

    protected override float[] DebuffParamters() => [reduceRate, addNum];

    protected internal override void Reset()
    {
        base.Reset();
        reduceRate = 0f;
        addNum = 0;
    }
}
