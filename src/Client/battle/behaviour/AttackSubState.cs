namespace Client.Battle.Behaviour;

/// <summary>Sub-states of a unit's attack state.</summary>
public enum AttackSubState
{
    none = 0,
    charge = 1,
    attack = 2,
    beControl = 3,
    useSkill = 4,
    enemyDead = 5,
}
