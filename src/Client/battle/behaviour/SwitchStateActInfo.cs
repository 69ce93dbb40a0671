using Client.Battle.Model;
using Engine.Core;

namespace Client.Battle.Behaviour;

/// <summary>Switches a unit to a state through the unit's own switch (so a dead unit stays dead).</summary>
public sealed class SwitchStateActInfo : ActCommand
{
    public NormalControlStateID curNewState;

    public override void Execute(Component owner)
    {
        if (owner is NormalControl unit)
        {
            unit.SwitchState(curNewState);
        }
        else
        {
            Log.Error("SwitchStateActInfo: not a unit: " + owner?.GetType().Name);
        }
    }
}
