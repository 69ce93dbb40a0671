namespace Client.Battle.Skills;

/// <summary>
/// A freeze (debuff 2032) on a struck unit with chance p0 for p1 seconds. The freeze's damage increase is p2 of this
/// buff, 0 (no increase) when the row gives none.
/// </summary>
public class Buff_2014_Unit : Buff_addDebuffUnit
{
    public float freezeAddRate;

    protected override DeBuffType DebuffId => DeBuffType.freeze;

    public override void BeforeUse()
    {
        base.BeforeUse();
        freezeAddRate = BuffKinds.P(buff.paramters, 2);
    }

    protected override float[] DebuffParamters() => [freezeAddRate];

    protected internal override void Reset()
    {
        base.Reset();
        freezeAddRate = 0f;
    }
}
