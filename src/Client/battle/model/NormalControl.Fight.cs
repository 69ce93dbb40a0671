namespace Client.Battle.Model;

/// <summary>The unit's enemy and strike function.</summary>
public partial class NormalControl
{
    /// <summary>Only in the attack state: takes the enemy and keeps the strike function.</summary>
    public void SetEnemy(NormalControl? enemy, Action<object?[]>? attack, bool isNowArmySearchThenAttack)
    {
        _ = isNowArmySearchThenAttack;
        if (fsm?.curStateName != nameof(NormalControlStateID.attackState))
        {
            Engine.Core.Log.Error("this ? " + (fsm?.curStateName ?? string.Empty));
            return;
        }

        curEnemy = enemy;
        attackFunction = attack;
    }
}
