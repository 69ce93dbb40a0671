using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>Defence and light resistance grow on each damage taken (a hit of 0 does not count).</summary>
public class Buff_1020_Unit : GrowOnEventUnit
{
    private readonly Action<float> hurtHandler;

    // Made with the object, which the battle load reserves: made at the first start it came inside a tick.
    public Buff_1020_Unit() => hurtHandler = OnHurt;

    public void OnHurt(float damage)
    {
        if (damage != 0f)
        {
            Grow();
        }
    }

    protected override void Subscribe(NormalControl unit, bool on)
    {
        unit.beHurtSignal -= hurtHandler;
        if (on)
        {
            unit.beHurtSignal += hurtHandler;
        }
    }
}
