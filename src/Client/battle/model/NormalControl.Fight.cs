using Client.Battle.Behaviour;
using Client.Battle.Skills;
using Engine.Core;

namespace Client.Battle.Model;

/// <summary>The unit's enemy, melee retargeting, pause and the end of its move-speed following.</summary>
public partial class NormalControl
{
    private const BuffType EnemySpeedCritBuff = (BuffType)2048;

    /// <summary>Stops passing move-speed changes to the steering (the unit is dying).</summary>
    public void Clear()
    {
        if (followMoveSpeed is not null && fightData?.GetProp<float>(FightProp.move_speed) is { } speed)
        {
            speed.changeSignal -= followMoveSpeed;
        }
    }

    /// <summary>
    /// Only in the attack state: marks whether the army's charge opened the fight, takes the enemy, lets a melee
    /// enemy whose own target does not fight it back turn to this unit, and keeps the strike function.
    /// </summary>
    public void SetEnemy(NormalControl? enemy, Action<object?[]>? attack, bool isNowArmySearchThenAttack)
    {
        if (fsm?.curState is not AttackSoliderStateV4 state || fsm.curStateName != nameof(NormalControlStateID.attackState))
        {
            Log.Error("this ? " + (fsm?.curStateName ?? string.Empty));
            return;
        }

        state.isNowArmySearchThenAttack = isNowArmySearchThenAttack;
        if (state is AttackHeroStateV4 hero)
        {
            hero._OnNowArmySearchThenAttack();
        }

        curEnemy = enemy;
        if (BuffMgr.Instance.DetectSingleBuff(this, EnemySpeedCritBuff, out var buff) && buff is not null)
        {
            buff.OnEffect();
        }

        if (enemy is not null && enemy.IsNeedSwitchEnemy(this))
        {
            enemy.curEnemy = this;
        }

        attackFunction = attack;
    }

    public void OnBeSelectAsTarget(NormalControl attacker)
    {
        if (IsNeedSwitchEnemy(attacker))
        {
            curEnemy = attacker;
        }
    }

    /// <summary>Both melee, this unit attacking, and its present target not fighting it back.</summary>
    public bool IsNeedSwitchEnemy(NormalControl attacker)
    {
        ArgumentNullException.ThrowIfNull(attacker);
        return fightData?.ai_Type == AIType.JinZhang && attacker.fightData?.ai_Type == AIType.JinZhang
            && fsm?.curStateName == nameof(NormalControlStateID.attackState)
            && curEnemy is { } enemy && enemy.curEnemy != this;
    }

    public override void PauseGame()
    {
        base.PauseGame();
        steering?.Pause();
        animatorMgr?.Pause();
    }

    public override void ResumeGame()
    {
        base.ResumeGame();
        steering?.Resume();
        animatorMgr?.Resume();
    }
}
