namespace Client.Battle.Skills;

/// <summary>Freeze: the owner is controlled; the next hit is multiplied by 1 + p0 and ends it (the damage intake).</summary>
public class Debuff_2032_Unit : DeBuffUnit
{
    public float addRate;

    public override int ParamterCount => 1;

    public override void BeforeUse()
    {
        base.BeforeUse();
        addRate = deBuff.paramters[0];
    }

    protected internal override void Reset()
    {
        base.Reset();
        addRate = 0f;
    }
}
