using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>Delayed damage: collects the hits its owner would take; the sum is dealt as forced damage when the buff ends, whatever the cause.</summary>
public class Buff_2022_Unit : BuffUnit
{
    public float curCollectHurt;

    public override void AfterUse()
    {
        base.AfterUse();
        if (owner is { } unit && !Engine.Core.EngineObject.IsNone(unit))
        {
            unit.BeForceAttacked(curCollectHurt, NormalControl.ForceSource.maSuiCollect);
        }
    }

    protected internal override void Reset()
    {
        base.Reset();
        curCollectHurt = 0f;
    }
}
