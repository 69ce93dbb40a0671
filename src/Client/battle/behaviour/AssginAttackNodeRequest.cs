using Client.Battle.Model;

namespace Client.Battle.Behaviour;

/// <summary>One queued attack-cell request; the queue reuses these records once they are answered.</summary>
public sealed class AssginAttackNodeRequest
{
    public NormalControl? owner;
    public AttackSoliderStateV4? cur_AttackState;
    public AssginAttackNodeResult result = new();

    /// <summary>The round of <see cref="result"/> this request was made in; a later request of the same state makes this one stale.</summary>
    public int round;
}
