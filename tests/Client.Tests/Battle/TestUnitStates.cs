/*
 * Builds a state machine for a battle unit with one state per NormalControlStateID name. The
 * states only carry their names, except the dead one: entering it raises the unit's death signals
 * in order, within the state change itself.
 */
using Client.Battle.Behaviour;
using Client.Battle.Model;

namespace Client.Tests.Battle;

/// <summary>Test-only unit states: named like the real ones; the dead state raises the unit's death signals at once.</summary>
internal static class TestUnitStates
{
    public static FsmMgr For(NormalControl unit)
    {
        var fsm = new FsmMgr();
        // Enum.GetNames sorts by unsigned value, so the initial state is the member with the
        // lowest value.
        var names = Enum.GetNames<NormalControlStateID>();
        fsm.AddInitState(new Named(names[0]));
        // Starts at 1 because names[0] is already the initial state.
        for (var i = 1; i < names.Length; i++)
        {
            fsm.AddState(names[i] == NormalControl.DeadStateName ? new Dead(unit) : new Named(names[i]));
        }

        return fsm;
    }

    private sealed class Named : FsmState
    {
        public Named(string name) => stateName = name;
    }

    private sealed class Dead : FsmState
    {
        private readonly NormalControl unit;

        public Dead(NormalControl unit)
        {
            this.unit = unit;
            stateName = NormalControl.DeadStateName;
        }

        public override void DoBeforeEntering()
        {
            unit.RaiseDeath();
            unit.RaiseReallyDestroyed();
        }
    }
}
