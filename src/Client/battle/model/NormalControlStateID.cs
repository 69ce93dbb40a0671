namespace Client.Battle.Model;

/// <summary>The unit state names.</summary>
public enum NormalControlStateID
{
    noneState = 0,
    idleState = 1,
    walkState = 2,
    attackState = 3,
    deadState = 4,
    finishState = 5,
}
