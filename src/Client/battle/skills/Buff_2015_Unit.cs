namespace Client.Battle.Skills;

/// <summary>Corrosion (debuff 2035, parameters [p0]: the chance again) on a struck unit with chance p0 for p1 seconds.</summary>
public class Buff_2015_Unit : Buff_addDebuffUnit
{
    public float adJustRate;

    protected override DeBuffType DebuffId => DeBuffType.fushi;

    public override void BeforeUse()
    {
        base.BeforeUse();
        adJustRate = buff.paramters[0];
    }

    protected override float[] DebuffParamters() => [adJustRate];

    protected internal override void Reset()
    {
        base.Reset();
        adJustRate = 0f;
    }
}
