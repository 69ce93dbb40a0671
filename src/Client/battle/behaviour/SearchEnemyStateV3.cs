using System.Numerics;
using Client.Battle.Model;
using Engine.Core;
using Engine.Timing;

namespace Client.Battle.Behaviour;

/// <summary>
/// The army looks for an enemy army once a second, walks all its units toward that army's centre, charges when
/// its leading unit is within the fight area and switches to the attack state within the attack area.
/// </summary>
public class SearchEnemyStateV3 : FsmState
{
    public ArmyControlV2 armyControl;
    public NormalControl? curLeader;
    public float elapseTimer;
    public ArmyControlV2? tmpGoal;
    public Vector2? curGroupGoal;
    public ArmySearchEnemySubState curState;

    // The goal army's centre as Reason read it: until Reason ends nothing moves (the leader sort only reorders this
    // army's list), so the leader checks reuse it instead of summing that army's positions twice more.
    private Vector3 reasonCentre;
    private bool inReason;

    public SearchEnemyStateV3(ArmyControlV2 owner)
    {
        armyControl = owner;
        stateName = nameof(ArmyStateID.searchEnemyArmy);
    }

    /// <summary>Searches on the first tick after entering, then once per interval.</summary>
    public override void DoBeforeEntering()
    {
        curState = ArmySearchEnemySubState.none;
        curLeader = null;
        elapseTimer = CeHua_FightConfig.Search_Interval;
        tmpGoal = null;
        curGroupGoal = null;
    }

    public override void DoBeforeLeaving()
    {
        if (curState is ArmySearchEnemySubState.moveToTmpGoal or ArmySearchEnemySubState.chargeToTmpGoal)
        {
            ArmyUnits.SwitchAll(armyControl, NormalControlStateID.idleState);
        }
    }

    public override void Reason()
    {
        try
        {
            ReasonOnce();
        }
        finally
        {
            inReason = false;
        }
    }

    private void ReasonOnce()
    {
        elapseTimer += Time.DeltaTime;
        if (elapseTimer > CeHua_FightConfig.Search_Interval)
        {
            elapseTimer = 0f;
            tmpGoal = FixUtil.SearchBestEnemy(armyControl);
        }

        if (EngineObject.IsNone(tmpGoal))
        {
            SwitchState(ArmySearchEnemySubState.none);
            return;
        }

        // A goal army without units has no centre: the units keep the last goal (or stand, with none yet).
        if (tmpGoal!.nomalControlList.Count > 0)
        {
            var centre = tmpGoal.messCenter;
            curGroupGoal = new Vector2(centre.X, centre.Y);
            reasonCentre = centre;
            inReason = true;
        }

        if (curGroupGoal is null || armyControl.nomalControlList.Count == 0)
        {
            SwitchState(ArmySearchEnemySubState.none);
            return;
        }

        curLeader = CalCurLeader();
        if (!CanCharge())
        {
            SwitchState(ArmySearchEnemySubState.moveToTmpGoal);
            return;
        }

        if (!CanAttack())
        {
            SwitchState(ArmySearchEnemySubState.chargeToTmpGoal);
            return;
        }

        armyControl.isChargeSkillToAttackState = false;
        SwitchState(ArmySearchEnemySubState.switchToAttackState);
    }

    public override void Act()
    {
        var charge = curState == ArmySearchEnemySubState.chargeToTmpGoal;
        if (!charge && curState != ArmySearchEnemySubState.moveToTmpGoal)
        {
            return;
        }

        var units = armyControl.nomalControlList;
        for (var i = 0; i < units.Count; i++)
        {
            if (units[i].fsm?.curState is WalkStateV3 walk)
            {
                walk.SetGoal(curGroupGoal, charge);
            }
        }
    }

    /// <summary>Sorts the army's units by planar distance to the goal, nearest first, and returns the nearest.</summary>
    public virtual NormalControl? CalCurLeader()
    {
        var units = armyControl.nomalControlList;
        if (units.Count == 0 || curGroupGoal is not { } goal)
        {
            return null;
        }

        UnitDistanceComparer.Shared.Sort(units, new Vector3(goal, 0f), planar: true, farthest: false);
        return units[0];
    }

    /// <summary>The leader is within the fight area of the goal army's centre.</summary>
    public virtual bool CanCharge() => LeaderDistanceSquared() <= Square(armyControl.armyData?.fight_Area ?? 0f);

    /// <summary>The leader is within the attack area of the goal army's centre.</summary>
    public virtual bool CanAttack() => LeaderDistanceSquared() <= Square(armyControl.armyData?.max_attack_Area ?? 0f);

    /// <summary>The sub-state switch: the old one is left (walkers stop) before the new one is entered.</summary>
    public void SwitchState(ArmySearchEnemySubState s)
    {
        if (s == curState)
        {
            return;
        }

        if (curState is ArmySearchEnemySubState.moveToTmpGoal or ArmySearchEnemySubState.chargeToTmpGoal)
        {
            ArmyUnits.SwitchAll(armyControl, NormalControlStateID.idleState);
        }

        curState = s;
        switch (s)
        {
            case ArmySearchEnemySubState.none:
                ArmyUnits.SwitchAll(armyControl, NormalControlStateID.idleState);
                break;
            case ArmySearchEnemySubState.moveToTmpGoal:
            case ArmySearchEnemySubState.chargeToTmpGoal:
                ArmyUnits.SwitchAll(armyControl, NormalControlStateID.walkState);
                break;
            case ArmySearchEnemySubState.switchToAttackState:
                armyControl.curArmyEnemy = tmpGoal;
                tmpGoal?.OnBeSelectAsTarget(armyControl);
                armyControl.SwitchState(ArmyStateID.attackEnemyArmy);
                break;
        }
    }

    private float LeaderDistanceSquared()
    {
        if (curLeader is null || EngineObject.IsNone(tmpGoal) || curGroupGoal is not { } goal)
        {
            return float.MaxValue;
        }

        var centre = tmpGoal!.nomalControlList.Count == 0 ? new Vector3(goal, 0f) : inReason ? reasonCentre : tmpGoal.messCenter;
        return Vector3.DistanceSquared(curLeader.Transform.Position, centre);
    }

    private static float Square(float value) => value * value;
}
