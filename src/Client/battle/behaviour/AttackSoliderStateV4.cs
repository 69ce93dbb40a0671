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

    /// <summary>Attack speed below this (debuffs can push it to 0 or under) counts as this, so the interval stays finite.</summary>
    public const float MinAttackSpeed = 0.01f;

    public const string MeleeClip = "jinZhan_normalAttack";
    public const string RangedClip = "yuanCheng_normalAttack";

    /// <summary>Fire range and army attack area of a support unit that ran out of ammunition.</summary>
    public const float DuanChengRange = 5f;

    public NormalControl selfControl;
    public mNode? curAttackNode;
    public bool isNowArmySearchThenAttack;
    public AttackSubState curAttackSubState;
    public AssginAttackNodeResult? assign_attackNode_result;

    /// <summary>This state's one answer record, renewed by each request it makes.</summary>
    public readonly AssginAttackNodeResult attackNodeAnswer = new();
    public float cd_timer;
    public bool isCd;
    public float attackdelay;
    public float attackTimer;
    public bool isNowCanInterrupt = true;
    public bool needContorlByOut;
    public int curNormalAttack_Cursor;

    private readonly object?[] strikeArgs = new object?[1];
    private readonly ClipCompleteHandler onStrikeFinished;

    public AttackSoliderStateV4(NormalControl owner)
    {
        selfControl = owner;
        stateName = nameof(NormalControlStateID.attackState);

        // Made with the state, not on the first strike, which comes well after the battle's warm-up for many units.
        onStrikeFinished = OnNormalAttackAnimFinished;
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
    public float fight_Interval => fightData is { } data ? 1f / MathF.Max(data.dqgjsd, MinAttackSpeed) : 1f / MinAttackSpeed;

    /// <summary>Whether the current sub-state keeps the unit where it is: an attack clip that is still playing.</summary>
    protected virtual bool HoldsSubState => curAttackSubState == AttackSubState.attack && !isNowCanInterrupt;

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

        if (HoldsSubState)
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
        isNowCanInterrupt = false;
        Strike();
        SpendAmmunition();
        if (curEnemy is { } enemy)
        {
            selfControl.isFacingRight = enemy.Transform.Position.X > selfControl.Transform.Position.X;
        }
    }

    /// <summary>The attack clip; its event deals the blow, its end lets the unit be interrupted again.</summary>
    protected virtual void Strike()
    {
        strikeArgs[0] = noramlAttackName();
        selfControl.animatorMgr?.SetAnimationClip(AnimationClipNameEnum.normalAttack, onStrikeFinished, strikeArgs);
    }

    /// <summary>The clip to strike with: melee or ranged by the unit's current AI type.</summary>
    public virtual string noramlAttackName() => fightData?.ai_Type == AIType.YuanCheng ? RangedClip : MeleeClip;

    /// <summary>The end of an attack clip: the unit may be interrupted again, stands, and moves on in its clip sequence.</summary>
    public virtual void OnNormalAttackAnimFinished(object? state, int trackIndex, int loopCount)
    {
        _ = (state, trackIndex, loopCount);
        isNowCanInterrupt = true;
        Play(AnimationClipNameEnum.stand);
        curNormalAttack_Cursor++;
    }

    /// <summary>A support unit out of ammunition fights on as melee, and its whole army counts as melee.</summary>
    public virtual void OnDuanChengSwitchJinZhan()
    {
        if (fightData is not { } data)
        {
            return;
        }

        data.ai_Type = AIType.JinZhang;
        if (armyControlV2?.armyData is { } army)
        {
            army.ai_Type = AIType.JinZhang;
            army.max_attack_Area = DuanChengRange;
        }

        data.curfireRange = DuanChengRange;
        attackFunction = SkillManager.NormalAttackFunc_MeiDanDao;
    }

    private void SpendAmmunition()
    {
        if (fightData is { bingZhong_Type: BingZhongType.zhiyuan } data && data.daoYaoNum > 0)
        {
            data.daoYaoNum--;
            if (data.daoYaoNum == 0)
            {
                OnDuanChengSwitchJinZhan();
            }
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
