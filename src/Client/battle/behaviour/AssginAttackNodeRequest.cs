using Client.Battle.Model;

namespace Client.Battle.Behaviour;

/// <summary>One queued attack-cell request.</summary>
public sealed class AssginAttackNodeRequest
{
    public NormalControl? owner;
    public AttackSoliderStateV4? cur_AttackState;
    public AssginAttackNodeResult result = new();
}
