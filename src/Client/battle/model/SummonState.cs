namespace Client.Battle.Model;

/// <summary>The five states of a summoned object (floating cannons, projectiles).</summary>
public enum SummonState
{
    none = 0,
    searchGoal = 1,
    followGoal = 2,
    atteckGoal = 3,
    dead = 4,
}
