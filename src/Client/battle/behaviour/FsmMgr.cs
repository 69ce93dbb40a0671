namespace Client.Battle.Behaviour;

/// <summary>A string-keyed state machine; the owner ticks the current state's Reason, then Act.</summary>
public sealed class FsmMgr
{
    public List<FsmState> states = [];
    public FsmState? curState;
    public string curStateName = string.Empty;

    public void AddInitState(FsmState s)
    {
        curState = s;
        curStateName = s.stateName ?? string.Empty;
        states.Add(s);
    }

    public void AddState(FsmState s) => states.Add(s);

    public void SwitchState(string targetStateName)
    {
        if (curStateName == targetStateName)
        {
            return;
        }

        curState?.DoBeforeLeaving();
        foreach (var state in states)
        {
            if (state.stateName == targetStateName)
            {
                curState = state;
                curStateName = targetStateName;
                state.DoBeforeEntering();
                return;
            }
        }
    }
}
