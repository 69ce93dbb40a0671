using Client.Battle.Model;

namespace Client.Battle.Behaviour;

/// <summary>An army at rest: entering sends every unit to its idle state, in list order.</summary>
public sealed class IdleArmyState : FsmState
{
    public ArmyControlV2 armyControl;

    public IdleArmyState(ArmyControlV2 owner)
    {
        armyControl = owner;
        stateName = nameof(ArmyStateID.idle);
    }

    public override void DoBeforeEntering() => ArmyUnits.SwitchAll(armyControl, NormalControlStateID.idleState);
}
