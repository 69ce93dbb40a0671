namespace Client.Battle.Skills;

/// <summary>A mark (debuff 2036, parameters [p2, int(p3)]) on a struck unit with chance p0 for p1 seconds.</summary>
public class Buff_2011_Unit : Buff_addDebuffUnit
{
    public float reduceRate;
    public int addNum;

    public override int ParamterCount => 4;

    protected override DeBuffType DebuffId => DeBuffType.biaoJi;

    public override void BeforeUse()
    {
        base.BeforeUse();
        reduceRate = buff.paramters[2];
        addNum = (int)buff.paramters[3];
    }

    protected override float[] DebuffParamters() => [reduceRate, addNum];

    protected internal override void Reset()
    {
        base.Reset();
        reduceRate = 0f;
        addNum = 0;
    }
}
