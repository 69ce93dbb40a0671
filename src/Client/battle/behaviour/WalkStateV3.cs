/*
 * Moves one unit while it walks, through a small state machine nested in the unit's own. SetGoal
 * stores the goal and charge flag, Reason picks the sub-state from them and from control effects,
 * and Act runs that sub-state's step. SwitchState is the path between sub-states and pairs each
 * OnBefore hook with its OnLeave hook, which keeps the charge speed bonus balanced. Outside
 * commands can also call SwitchState directly, but the next Reason call chooses again.
 */
using System.Numerics;
using Client.Battle.Model;
using Client.Battle.Presentation;

namespace Client.Battle.Behaviour;

/// <summary>
/// A unit walking or charging to the goal its army sets each tick. Sub-states: none (stand), beControl (held by a
/// control effect), move and charge (faster, with the charge clip for two troop types).
/// </summary>
public class WalkStateV3 : FsmState
{
    public NormalControl selfControl;
    public Vector2? curGroupGoal;
    public bool chargeSign;
    public NormlWalkSubState curState;
    public bool needContorlByOut;

    public WalkStateV3(NormalControl owner)
    {
        selfControl = owner;
        stateName = nameof(NormalControlStateID.walkState);
    }

    public ArmyControlV2? amryControlV2 => selfControl.armyControlV2;

    public SteeringMgrV2? steering => selfControl.steering;

    /// <summary>The army's goal for this tick; the move and charge steps run toward it.</summary>
    public void SetGoal(Vector2? goal, bool charge)
    {
        curGroupGoal = goal;
        chargeSign = charge;
    }

    /// <summary>
    /// Overwrites needContorlByOut on each call, so a value set from outside lasts only until the
    /// next Reason.
    /// </summary>
    public bool BeControl() => ControlQuery.BeControl(selfControl, out needContorlByOut);

    public bool CanCharge() => chargeSign;

    public override void DoBeforeEntering()
    {
        // Set directly rather than through SwitchState, so no hook runs: entering plays no stand
        // clip, and the first Reason that picks move or charge starts its clip.
        curState = NormlWalkSubState.none;
        curGroupGoal = null;
    }

    /// <summary>
    /// Runs the leave hook of the active sub-state, so a unit that stops walking in mid-charge
    /// gives back its speed bonus.
    /// </summary>
    public override void DoBeforeLeaving() => Leave(curState);

    public override void Reason()
    {
        if (BeControl())
        {
            // A controlled unit goes to none, not beControl; beControl is entered only by a direct
            // SwitchState call.
            SwitchState(NormlWalkSubState.none);
        }
        else
        {
            SwitchState(CanCharge() ? NormlWalkSubState.charge : NormlWalkSubState.move);
        }
    }

    public override void Act()
    {
        switch (curState)
        {
            case NormlWalkSubState.none:
                On_none();
                break;
            case NormlWalkSubState.beControl:
                On_beControl();
                break;
            case NormlWalkSubState.charge:
                On_charge();
                break;
            case NormlWalkSubState.move:
                On_move();
                break;
        }
    }

    public void SwitchState(NormlWalkSubState s)
    {
        // Reason asks for a sub-state on each call; without this return a continuing charge would
        // restart its clip and redo its speed change each time.
        if (s == curState)
        {
            return;
        }

        Leave(curState);
        curState = s;
        switch (s)
        {
            case NormlWalkSubState.none:
                OnBefore_none();
                break;
            case NormlWalkSubState.beControl:
                OnBefore_beControl();
                break;
            case NormlWalkSubState.charge:
                OnBefore_charge();
                break;
            case NormlWalkSubState.move:
                OnBefore_move();
                break;
        }
    }

    public virtual void OnBefore_none() => Play(AnimationClipNameEnum.stand);

    public virtual void On_none()
    {
    }

    public virtual void OnLeave_none()
    {
    }

    public virtual void OnBefore_beControl()
    {
        // When the hold comes from outside, the current clip is left playing. WalkStateActInfo
        // therefore sets the flag before it switches.
        if (!needContorlByOut)
        {
            Play(AnimationClipNameEnum.stand);
        }
    }

    public virtual void On_beControl()
    {
    }

    public virtual void OnLeave_beControl()
    {
    }

    public virtual void OnBefore_charge()
    {
        Play(selfControl.fightData is { } data && FixUtil.FightModule.NeedChargeAnimation(data.bingZhong_Type)
            ? AnimationClipNameEnum.charge
            : AnimationClipNameEnum.run);
        if (selfControl.fightData is { } stats)
        {
            // Added as a difference, so other speed changes made during the charge survive: with a
            // bonus of 2, speed 3 becomes 5, a slow of 1 makes it 4, and leaving gives 2.
            stats.curMoveSpeed += CeHua_FightConfig.moveSpeedAdd_WhenCharge;
        }
    }

    /// <summary>
    /// Same step as move; the extra pace comes only from the raised curMoveSpeed.
    /// </summary>
    public virtual void On_charge() => On_move();

    public virtual void OnLeave_charge()
    {
        if (selfControl.fightData is { } stats)
        {
            // Must take off exactly what OnBefore_charge added, so the configured bonus has to
            // stay the same during a charge.
            stats.curMoveSpeed -= CeHua_FightConfig.moveSpeedAdd_WhenCharge;
        }
    }

    public virtual void OnBefore_move() => Play(AnimationClipNameEnum.run);

    /// <summary>One seek step toward the goal; without a goal the unit stands where it is.</summary>
    public virtual void On_move()
    {
        if (curGroupGoal is not { } goal || steering is not { } s)
        {
            return;
        }

        s.Reset();
        // The goal is a point on the map plane, so its z is 0.
        s.Seek(new Vector3(goal.X, goal.Y, 0f));
        s.mUpdate();
    }

    public virtual void OnLeave_move()
    {
    }

    private void Leave(NormlWalkSubState s)
    {
        switch (s)
        {
            case NormlWalkSubState.none:
                OnLeave_none();
                break;
            case NormlWalkSubState.beControl:
                OnLeave_beControl();
                break;
            case NormlWalkSubState.charge:
                OnLeave_charge();
                break;
            case NormlWalkSubState.move:
                OnLeave_move();
                break;
        }
    }

    private void Play(AnimationClipNameEnum clip) => selfControl.animatorMgr?.SetAnimationClip(clip, null, null);
}
