using Client.Battle.Model;

namespace Client.Battle.Behaviour;

/// <summary>The state an army is created in; it does nothing.</summary>
public sealed class NoneArmyState : FsmState
{
    public NoneArmyState() => stateName = nameof(ArmyStateID.none);
}
