namespace Client.Battle.Behaviour;

/// <summary>The answer to an attack-cell request: written once by the queue, polled by the requester.</summary>
public sealed class AssginAttackNodeResult
{
    public bool isFinish;
    public mNode? attackNode;
}
