using System.Numerics;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Battle.Skills;
using Engine.Timing;

namespace Client.Battle.Behaviour;

/// <summary>
/// A unit fighting its current enemy: it asks the attack-cell queue for a cell, runs there, takes the cell and
/// keeps asking between strikes (at the earliest 0.1 s after each answer); the same cell keeps it striking, another
/// sends it running, none makes it stand. Knocked or frozen, it stops everything.
/// </summary>
public class AttackSoliderStateV4 : FsmState
{
    public const float RequestCooldown = 0.1f;

    public NormalControl selfControl;
    public mNode? curAttackNode;
    public bool isNowArmySearchThenAttack;
    public AttackSubState curAttackSubState;
    public AssginAttackNodeResult? assign_attackNode_result;
    public float cd_timer;
    public bool isCd;
    public float attackdelay;
    public float attackTimer;
    public bool isNowCanInterrupt = true;
    public bool needContorlByOut;
    public int curNormalAttack_Cursor;

    public AttackSoliderStateV4(NormalControl owner)
    {
        selfControl = owner;
        stateName = nameof(NormalControlStateID.attackState);
    }

    public AnimatorMgr? animatorMgr => selfControl.animatorMgr;

    public NormalControl? curEnemy => selfControl.curEnemy;

    public ArmyControlV2? armyControlV2 => selfControl.armyControlV2;

    public FightData? fightData => selfControl.fightData;

    public SteeringMgrV2? steering => selfControl.steering;

    public Action<object?[]>? attackFunction
    {
        get => selfControl.attackFunction;
        set => selfControl.attackFunction = value;
    }

    /// <summary>Seconds between strikes: the inverse of the current attack speed.</summary>
    public float fight_Interval => fightData is { } data ? 1f / data.dqgjsd : float.PositiveInfinity;

    /// <summary>Whether an answer restarts the request cooldown; a hero asks again as soon as an answer is handled.</summary>
    protected virtual bool UsesRequestCooldown => true;

    public override void DoBeforeEntering()
    {
        attackTimer = fight_Interval;
        curAttackNode = null;
        curAttackSubState = AttackSubState.none;
        assign_attackNode_result = null;
        cd_timer = 0f;
        isCd = false;
    }

    public override void DoBeforeLeaving()
    {
        if (curAttackSubState == AttackSubState.attack)
        {
            OnLevel_attack();
        }
    }

    public override void Reason()
    {
        if (ControlQuery.BeControl(selfControl, out needContorlByOut))
        {
            SwitchAttackSubState(AttackSubState.beControl);
            return;
        }

        if (curAttackSubState == AttackSubState.attack && !isNowCanInterrupt)
        {
            return;
        }

        if (!IsEnemyAlive())
        {
            SwitchAttackSubState(AttackSubState.enemyDead);
            return;
        }

        if (assign_attackNode_result is null)
        {
            if (isCd)
            {
                cd_timer -= Time.DeltaTime;
                if (cd_timer < 0f)
                {
                    isCd = false;
                }
            }
            else
            {
                assign_attackNode_result = AttackNodeAssginManager.Instance.Request_AssginAttackNode(selfControl, this);
            }

            return;
        }

        if (!assign_attackNode_result.isFinish)
        {
            return;
        }

        curAttackNode = assign_attackNode_result.attackNode;
        if (UsesRequestCooldown)
        {
            isCd = true;
            cd_timer = RequestCooldown;
        }

        AttackSubState target;
        if (curAttackNode is null)
        {
            assign_attackNode_result = null;
            target = AttackSubState.none;
        }
        else if (curAttackNode.Equals(selfControl.selfNode))
        {
            assign_attackNode_result = null;
            target = AttackSubState.attack;
        }
        else
        {
            target = AttackSubState.charge;
        }

        SwitchAttackSubState(target);
    }

    public override void Act()
    {
        if (curAttackSubState == AttackSubState.attack)
        {
            OnAttack();
        }
        else if (curAttackSubState == AttackSubState.charge)
        {
            RunToCell();
        }
    }

    /// <summary>The enemy is set, not dead, and its army is neither stealthed nor banished.</summary>
    public bool IsEnemyAlive() =>
        curEnemy is { } enemy && !Engine.Core.EngineObject.IsNone(enemy) && !enemy.IsInDeadState
        && enemy.armyControlV2 is not { isYinShen: true } && enemy.armyControlV2 is not { isFangZhu: true };

    public virtual void SwitchAttackSubState(AttackSubState s)
    {
        if (s == curAttackSubState)
        {
            return;
        }

        if (curAttackSubState == AttackSubState.attack)
        {
            OnLevel_attack();
        }

        curAttackSubState = s;
        switch (s)
        {
            case AttackSubState.none:
                Play(AnimationClipNameEnum.stand);
                break;
            case AttackSubState.attack:
                OnBefore_attack();
                break;
            case AttackSubState.beControl:
                if (!needContorlByOut)
                {
                    Play(AnimationClipNameEnum.stand);
                }

                break;
            case AttackSubState.enemyDead:
                OnBefore_enemyDead();
                break;
        }
    }

    /// <summary>The strike timing while standing on the cell: the first after a random delay, then once per interval.</summary>
    public virtual void OnAttack()
    {
        attackdelay -= Time.DeltaTime;
        if (attackdelay > 0f)
        {
            Play(AnimationClipNameEnum.stand);
            return;
        }

        attackTimer += Time.DeltaTime;
        if (attackTimer < fight_Interval)
        {
            return;
        }

        attackTimer = 0f;
        if (curEnemy is { } enemy)
        {
            selfControl.isFacingRight = enemy.Transform.Position.X > selfControl.Transform.Position.X;
        }
    }

    /// <summary>The unit takes the cell under it and draws the delay before its first strike.</summary>
    protected virtual void OnBefore_attack()
    {
        if (selfControl.selfNode is { } cell)
        {
            mMapModel.Current?.freshSelfArea(selfControl, cell, false);
        }

        attackdelay = SkillManager.Instance.Range(0.1f, 0.4f);
        attackTimer = fight_Interval;
    }

    /// <summary>The unit gives up the cell under it.</summary>
    protected virtual void OnLevel_attack()
    {
        if (selfControl.selfNode is { } cell)
        {
            mMapModel.Current?.freshSelfArea(selfControl, cell, true);
        }
    }

    /// <summary>The army finds the unit its next enemy, or searches again when the enemy army is gone.</summary>
    protected virtual void OnBefore_enemyDead() => armyControlV2?.SearchNextEnemy(selfControl);

    protected void Play(AnimationClipNameEnum clip) => selfControl.animatorMgr?.SetAnimationClip(clip, null, null);

    private void RunToCell()
    {
        Play(isNowArmySearchThenAttack && fightData is { } data && FixUtil.FightModule.NeedChargeAnimation(data.bingZhong_Type)
            ? AnimationClipNameEnum.charge
            : AnimationClipNameEnum.run);
        if (curAttackNode is not { } cell || steering is not { } s)
        {
            return;
        }

        s.Reset();
        s.Seek(new Vector3(cell.position.X, cell.position.Y, 0f));
        s.mUpdate();
    }
}
