using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>Defence and light resistance grow on each heal of the owner.</summary>
public class Buff_1025_Unit : GrowOnEventUnit
{
    private readonly Action<float, float> healHandler;

    // Made with the object, which the battle load reserves: made at the first start it came inside a tick.
    public Buff_1025_Unit() => healHandler = OnHurt;

    public void OnHurt(float init, float cur)
    {
        _ = (init, cur);
        Grow();
    }

    protected override void Subscribe(NormalControl unit, bool on)
    {
        unit.addHpSignal -= healHandler;
        if (on)
        {
            unit.addHpSignal += healHandler;
        }
    }
}
