using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>Defence and light resistance grow on each heal of the owner.</summary>
public class Buff_1025_Unit : GrowOnEventUnit
{
    private Action<float, float>? healHandler;

    public void OnHurt(float init, float cur)
    {
        _ = (init, cur);
        Grow();
    }

    protected override void Subscribe(NormalControl unit, bool on)
    {
        healHandler ??= OnHurt;
        unit.addHpSignal -= healHandler;
        if (on)
        {
            unit.addHpSignal += healHandler;
        }
    }
}
