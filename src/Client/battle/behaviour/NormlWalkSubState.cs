namespace Client.Battle.Behaviour;

/// <summary>Sub-states of a unit's walk state.</summary>
public enum NormlWalkSubState
{
    none = 0,
    beControl = 1,
    move = 2,
    charge = 3,
}
