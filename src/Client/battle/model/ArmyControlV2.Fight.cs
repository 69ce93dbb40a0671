using Client.Battle.Behaviour;
using Client.Foundation;
using Engine.Core;
using Engine.Messaging;

namespace Client.Battle.Model;

/// <summary>The army's attack slots, its retargeting and the search for a unit's next enemy.</summary>
public partial class ArmyControlV2
{
    private Action? reSearch;

    /// <summary>Whether one more attacker of <paramref name="attacker"/>'s AI type may take a slot on this army.</summary>
    public bool CanBeAttack(ArmyControlV2 attacker)
    {
        ArgumentNullException.ThrowIfNull(attacker);
        canBeAttack = false;
        curSameAIArmyNum = 0;
        if (attacker.armyData is not { } data || (data.isCreateByZhaoHuanSkill && data.isCreating))
        {
            return false;
        }

        int limit;
        switch (data.ai_Type)
        {
            case AIType.JinZhang:
                limit = mDataPool.Instance?.cur_JinZhan_KengWei ?? CeHua_FightConfig.JinZhan_KengWei;
                break;
            case AIType.YuanCheng:
                limit = mDataPool.Instance?.cur_YuanCheng_KengWei ?? CeHua_FightConfig.YuanCheng_KengWei;
                break;
            default:
                return false;
        }

        foreach (var holder in kengWei)
        {
            if (holder.armyData?.ai_Type == data.ai_Type)
            {
                curSameAIArmyNum++;
            }
        }

        canBeAttack = curSameAIArmyNum < limit;
        return canBeAttack;
    }

    /// <summary>Both melee, this army attacking, and its enemy army not fighting it back.</summary>
    public bool IsNeedSwitchEnemy(ArmyControlV2 attacker)
    {
        ArgumentNullException.ThrowIfNull(attacker);
        return armyData?.ai_Type == AIType.JinZhang && attacker.armyData?.ai_Type == AIType.JinZhang
            && curStateID == ArmyStateID.attackEnemyArmy && curArmyEnemy is { } enemy && enemy.curArmyEnemy != this;
    }

    /// <summary>A melee attacker chose this army: a melee army whose own target ignores it turns to the attacker.</summary>
    public void OnBeSelectAsTarget(ArmyControlV2 attacker)
    {
        if (!IsNeedSwitchEnemy(attacker))
        {
            return;
        }

        Debugger.Log("now me switch to target " + attacker.Name);
        SwitchState(ArmyStateID.idle);
        curArmyEnemy = attacker;
        attacker.OnBeSelectAsTarget(this);
        SwitchState(ArmyStateID.attackEnemyArmy);
    }

    /// <summary>
    /// A unit lost its enemy: the nearest unit of the same enemy army (a fresh entry into the attack state), or,
    /// with that army gone, idle and a new search shortly after.
    /// </summary>
    public void SearchNextEnemy(NormalControl unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (curStateID != ArmyStateID.attackEnemyArmy)
        {
            Debugger.Log(unit.Name + " SearchNextEnemy " + Name + " : " + fsm?.curStateName + " ?! ");
            return;
        }

        if (IsEnemyArmyAlive)
        {
            unit.SwitchState(NormalControlStateID.idleState);
            var nearest = NearestUnit(unit, curArmyEnemy!.nomalControlList);
            unit.SwitchState(NormalControlStateID.attackState);
            unit.SetEnemy(nearest, unit.attackFunction, false);
            return;
        }

        SwitchState(ArmyStateID.idle);
        reSearch ??= ReSearch;
        waitForSearchHandler = Scheduler.Once(waitForSearchHandler ?? new TimerHandle(), CeHua_FightConfig.searchDelay_WhenReSearchEnemy, reSearch);
    }

    private void ReSearch() => SwitchState(ArmyStateID.searchEnemyArmy);

}
