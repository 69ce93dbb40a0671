namespace Client.Battle.Model;

/// <summary>A fighting unit's states; the enumerator names are the state names of its machine.</summary>
public enum NormalControlStateID
{
    noneState = 0,
    idleState = 1,
    walkState = 2,
    attackState = 3,
    deadState = 4,
    finishState = 5,
}
