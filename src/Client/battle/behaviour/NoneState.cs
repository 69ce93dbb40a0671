using Client.Battle.Model;

namespace Client.Battle.Behaviour;

/// <summary>The state a unit is created in; it does nothing.</summary>
public sealed class NoneState : FsmState
{
    public NoneState() => stateName = nameof(NormalControlStateID.noneState);
}
