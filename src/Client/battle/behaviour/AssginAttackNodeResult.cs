namespace Client.Battle.Behaviour;

/// <summary>
/// The answer to an attack-cell request: written once by the queue, polled by the requester. Each attack state
/// keeps one and reuses it for its next request, so a battle asks for cells without allocating.
/// </summary>
public sealed class AssginAttackNodeResult
{
    public bool isFinish;
    public mNode? attackNode;

    /// <summary>Counts the requests made with this answer; only the latest one may write it.</summary>
    public int round;

    /// <summary>Unfinished and empty again for a new request; any request still queued for it no longer writes it.</summary>
    internal int Renew()
    {
        isFinish = false;
        attackNode = null;
        return ++round;
    }
}
