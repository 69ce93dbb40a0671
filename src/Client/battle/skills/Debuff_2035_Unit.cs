using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>Corrosion: each tick the owner takes base HP limit x p0 as forced damage; its heals are blocked meanwhile (the HP setter).</summary>
public class Debuff_2035_Unit : TickDebuffUnit
{
    public float adJustRate;

    public Debuff_2035_Unit() => timer = 1f;

    public override int ParamterCount => 1;

    public override void BeforeUse()
    {
        base.BeforeUse();
        adJustRate = deBuff.paramters[0];
        timer = 0f;
    }

    public override void OnEffect()
    {
        base.OnEffect();
        Hurt(adJustRate, NormalControl.ForceSource.fuShi);
    }

    protected internal override void Reset()
    {
        base.Reset();
        adJustRate = 0f;
        timer = 1f;
    }
}
