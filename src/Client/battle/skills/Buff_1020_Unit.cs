using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>Defence and light resistance grow on each damage taken (a hit of 0 does not count).</summary>
public class Buff_1020_Unit : GrowOnEventUnit
{
    private Action<float>? hurtHandler;

    public void OnHurt(float damage)
    {
        if (damage != 0f)
        {
            Grow();
        }
    }

    protected override void Subscribe(NormalControl unit, bool on)
    {
        hurtHandler ??= OnHurt;
        unit.beHurtSignal -= hurtHandler;
        if (on)
        {
            unit.beHurtSignal += hurtHandler;
        }
    }
}
