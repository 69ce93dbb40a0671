using Client.Battle.Behaviour;

namespace Client.Battle.Model;

/// <summary>Target choice, pause and reset of a fighting unit.</summary>
public partial class NormalControl
{

    private static readonly Action<object?[]> NoStrike = static _ => { };

    /// <summary>
    /// Sets the unit's enemy and strike while it is in its attack state; a melee enemy whose own target ignores it
    /// turns to this unit.
    /// </summary>
    public void SetEnemy(NormalControl? enemy, Action<object?[]>? attackFunc, bool isNowArmySearchThenAttack)
    {
        if (curStateID != NormalControlStateID.attackState)
        {
            Engine.Core.Log.Error("this ? " + fsm?.curStateName);
            return;
        }

        // Whether the army's charge opened the fight; a hero reacts to it at once.
        if (fsm?.curState is AttackSoliderStateV4 state)
        {
            state.isNowArmySearchThenAttack = isNowArmySearchThenAttack;
            if (state is AttackHeroStateV4 hero)
            {
                hero._OnNowArmySearchThenAttack();
            }
        }

        curEnemy = enemy;
        if (Client.Battle.Skills.BuffMgr.Instance.DetectSingleBuff(this, Client.Battle.Skills.BuffType.weiKuaiBuPo, out var speedCrit))
        {
            speedCrit!.OnEffect();
        }

        if (enemy is not null && enemy.IsNeedSwitchEnemy(this))
        {
            enemy.curEnemy = this;
        }

        attackFunction = attackFunc;
    }

    public void OnBeSelectAsTarget(NormalControl attacker)
    {
        if (IsNeedSwitchEnemy(attacker))
        {
            curEnemy = attacker;
        }
    }

    /// <summary>True when both are melee, this unit attacks, and its present target is not fighting it back.</summary>
    public bool IsNeedSwitchEnemy(NormalControl attacker) =>
        attacker is not null
        && armyControlV2?.armyData?.ai_Type == AIType.JinZhang
        && attacker.armyControlV2?.armyData?.ai_Type == AIType.JinZhang
        && curStateID == NormalControlStateID.attackState
        && curEnemy is { } enemy
        && enemy.curEnemy != this;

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

    /// <summary>Reset before the object is set up again: strike, death and hurt handlers dropped, links cleared.</summary>
    public void BaseRestHeroControl()
    {
        if (attackFunction is not null)
        {
            attackFunction = NoStrike;
        }

        DeleteAllDelegate(ref attaskSignal);
        DeleteAllDelegate(ref destroySignal);
        DeleteAllDelegate(ref reallyDestroySignal);
        DeleteAllDelegate(ref destroySignal_withoutArg);
        beHurtSignal = null;
        curAttackMeControls.Clear();
        fightData = null;
        armyControlV2 = null;
        curEnemy = null;
        isdeadByOther = false;
        skillOnlyByOther = false;
        AttackSpeedRate = 0f;
    }

    public static void DeleteAllDelegate(ref Action<NormalControl>? signal) => signal = null;

    public static void DeleteAllDelegate(ref Action? signal) => signal = null;
}
