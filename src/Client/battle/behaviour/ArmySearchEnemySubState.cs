namespace Client.Battle.Behaviour;

/// <summary>Sub-states of the army's enemy search.</summary>
public enum ArmySearchEnemySubState
{
    none = 0,
    moveToTmpGoal = 1,
    chargeToTmpGoal = 2,
    switchToAttackState = 3,
}
