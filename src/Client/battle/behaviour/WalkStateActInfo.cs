using System.Numerics;
using Client.Battle.Model;
using Engine.Core;

namespace Client.Battle.Behaviour;

/// <summary>Drives a walking unit's sub-state from outside: held by a control effect, a goal to move to, charge or none.</summary>
public sealed class WalkStateActInfo : ActCommand
{
    public NormlWalkSubState new_walkSubState;
    public List<object?> execute_paramters = [];

    /// <summary>Acts only on a unit in its walk state; any other state is one error line and no change.</summary>
    public override void Execute(Component owner)
    {
        if (owner is not NormalControl { fsm.curState: WalkStateV3 walk })
        {
            Log.Error("WalkStateActInfo: " + (owner as NormalControl)?.fsm?.curStateName + " is not a walk state");
            return;
        }

        var first = execute_paramters.Count > 0 ? execute_paramters[0] : null;
        if (new_walkSubState == NormlWalkSubState.beControl && first is bool held)
        {
            walk.needContorlByOut = held;
        }
        else if (new_walkSubState == NormlWalkSubState.move)
        {
            walk.curGroupGoal = first is Vector2 goal ? goal : null;
        }

        walk.SwitchState(new_walkSubState);
    }
}
