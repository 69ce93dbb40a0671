using Engine.Core;

namespace Client.Battle.Behaviour;

/// <summary>A string-keyed state machine; its owner ticks it by calling the current state's Reason, then Act.</summary>
public class FsmMgr
{
    public List<FsmState> states;
    public FsmState? curState;
    public string curStateName;

    public FsmMgr()
    {
        states = [];
        curStateName = string.Empty;
    }

    /// <summary>A machine of a factory's states, the first current without entering; no states (a refused map type) gives an empty machine.</summary>
    public static FsmMgr FromStates(FsmState[]? states)
    {
        var fsm = new FsmMgr();
        if (states is { Length: > 0 })
        {
            fsm.AddInitState(states[0]);
            for (var i = 1; i < states.Length; i++)
            {
                fsm.AddState(states[i]);
            }
        }

        return fsm;
    }

    /// <summary>Appends the state and makes it current without running its entering step.</summary>
    public void AddInitState(FsmState s)
    {
        ArgumentNullException.ThrowIfNull(s);
        curState = s;
        curStateName = s.stateName ?? string.Empty;
        states.Add(s);
    }

    public void AddState(FsmState s)
    {
        ArgumentNullException.ThrowIfNull(s);
        states.Add(s);
    }

    /// <summary>
    /// Nothing for the current name; otherwise the current state leaves, then the first state of that name becomes
    /// current and enters. With no state of that name the old state stays current (it has already left).
    /// </summary>
    public void SwitchState(string targetStateName)
    {
        if (string.Equals(curStateName, targetStateName, StringComparison.Ordinal))
        {
            return;
        }

        curState?.DoBeforeLeaving();
        for (var i = 0; i < states.Count; i++)
        {
            if (string.Equals(states[i].stateName, targetStateName, StringComparison.Ordinal))
            {
                curState = states[i];
                curStateName = targetStateName;
                curState.DoBeforeEntering();
                return;
            }
        }

        // The machine keeps the state it just left, so its owner goes on ticking it; the name says which caller erred.
        Log.Warning("no state \"" + targetStateName + "\" in the machine; staying in " + curStateName);
    }

    /// <summary>One tick: the current state reasons, then the state current after that acts.</summary>
    public void Update()
    {
        curState?.Reason();
        curState?.Act();
    }
}
