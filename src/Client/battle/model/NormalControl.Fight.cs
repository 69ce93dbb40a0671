using System.Numerics;
using Client.Battle.Behaviour;
using Client.Battle.Skills;
using Engine.Core;

namespace Client.Battle.Model;

/// <summary>The unit's movement and targeting: its steering, the cell under it, its enemy and melee retargeting.</summary>
public partial class NormalControl
{
    private const BuffType EnemySpeedCritBuff = (BuffType)2048;

    public SteeringMgrV2? steering;

    private Action<float, float>? followMoveSpeed;

    /// <summary>The battle-grid cell under the unit; none while no grid runs.</summary>
    public mNode? selfNode
    {
        get
        {
            var p = Transform.Position;
            return mMapModel.Current?.GetNode(new Vector2(p.X, p.Y));
        }
    }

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

    /// <summary>The unit's steering at its current move speed, following every later change of that speed.</summary>
    private void SetUpSteering()
    {
        if (fightData is not { } data)
        {
            return;
        }

        steering = SceneObject.GetComponent<SteeringMgrV2>() ?? SceneObject.AddComponent<SteeringMgrV2>();
        steering.owner = this;
        steering.maxSpeed = data.curMoveSpeed;
        steering.lookAheadDistance = 2f;
        steering.avoidRadius = 2f;
        FixUtil.NormalControlFactory.SetMoveCallBack(this, steering);
        followMoveSpeed ??= FollowMoveSpeed;
        var speed = data.curMoveSpeedProp;
        speed.changeSignal -= followMoveSpeed;
        speed.changeSignal += followMoveSpeed;
    }

    private void FollowMoveSpeed(float before, float now)
    {
        _ = before;
        if (steering is not null)
        {
            steering.maxSpeed = now;
        }
    }
}
