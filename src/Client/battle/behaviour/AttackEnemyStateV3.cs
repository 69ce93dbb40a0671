using Client.Battle.Model;
using Client.Battle.Skills;
using Client.Foundation;
using Engine.Core;
using Engine.Messaging;

namespace Client.Battle.Behaviour;

/// <summary>
/// The army engages its enemy army: it takes an attack slot on it and pairs its units with the enemy's, the own
/// unit farthest from the middle with the enemy unit nearest it, and so on inwards.
/// </summary>
public class AttackEnemyStateV3 : FsmState
{
    public const string NoEnemyUnits = "没有敌人兵种";

    public ArmyControlV2 armyControl;

    public AttackEnemyStateV3(ArmyControlV2 owner)
    {
        armyControl = owner;
        stateName = nameof(ArmyStateID.attackEnemyArmy);
    }

    /// <summary>The unit goes to its attack state with the other as its enemy, marked as opened by the army's charge.</summary>
    public static void StartFight(NormalControl cur, NormalControl other)
    {
        ArgumentNullException.ThrowIfNull(cur);
        cur.SwitchState(NormalControlStateID.attackState);
        SkillManager.SetAttackFunc(cur, other, true);
    }

    public override void DoBeforeEntering()
    {
        if (armyControl.curArmyEnemy is not { } enemy || EngineObject.IsNone(enemy))
        {
            return;
        }

        enemy.AddKengWei(armyControl);
        ChongFeng(armyControl.nomalControlList, enemy.nomalControlList);
        Messenger.Broadcast(FixNotiConst.heroStartFight, armyControl.armyData?.soulId ?? 0);
    }

    public override void DoBeforeLeaving()
    {
        if (!EngineObject.IsNone(armyControl.curArmyEnemy))
        {
            armyControl.curArmyEnemy!.RemoveKengWei(armyControl);
        }
    }

    /// <summary>Pairs own units with enemy units about the middle of the two armies; surplus own units get random partners.</summary>
    public static void ChongFeng(List<NormalControl> own, List<NormalControl> enemy)
    {
        ArgumentNullException.ThrowIfNull(own);
        ArgumentNullException.ThrowIfNull(enemy);
        var middle = (FixUtil.ReCenter(own) + FixUtil.ReCenter(enemy)) / 2f;
        UnitDistanceComparer.Shared.Sort(own, middle, planar: false, farthest: true);
        UnitDistanceComparer.Shared.Sort(enemy, middle, planar: false, farthest: false);
        if (enemy.Count < own.Count)
        {
            for (var i = 0; i < enemy.Count; i++)
            {
                StartFight(own[i], enemy[i]);
            }

            if (enemy.Count == 0)
            {
                Log.Error(NoEnemyUnits);
                return;
            }

            for (var i = enemy.Count; i < own.Count; i++)
            {
                StartFight(own[i], enemy[SkillManager.Instance.Range(0, enemy.Count)]);
            }
        }
        else
        {
            for (var i = 0; i < own.Count; i++)
            {
                StartFight(own[i], enemy[i]);
            }
        }
    }

}
