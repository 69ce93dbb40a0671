namespace Client.Battle.Model;

/// <summary>The army state names.</summary>
public enum ArmyStateID
{
    none = 0,
    idle = 1,
    searchEnemyArmy = 2,
    attackEnemyArmy = 3,
    gameOver = 4,
}
