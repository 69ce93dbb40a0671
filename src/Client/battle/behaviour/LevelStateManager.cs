using Client.Foundation;
using Engine.Core;

namespace Client.Battle.Behaviour;

/// <summary>
/// The level flow: a machine whose states the script makes (named after <see cref="CurLevelState"/>), switched
/// with arguments and ticked by the script. A switch to end stores its first argument as the level's end source
/// before the end state is entered. Errors go to the calling script with a message saying what is wrong.
/// </summary>
public abstract class LevelStateManager
{
    private const string SwitchLinePrefix = " now CurLevelStateManagerV2  ";

    // The level states are numbered from 0 without gaps, so a state's number indexes its name.
    private static readonly string[] StateNames = Enum.GetNames<CurLevelState>();
    private static readonly string[,] SwitchLines = MakeSwitchLines();

    private readonly string enterMethod;
    private readonly string logName;

    protected LevelStateManager(string enterMethod, string logName)
    {
        this.enterMethod = enterMethod;
        this.logName = logName;
    }

    public FsmMgr? fsm;
    public CurLevelState preState;

    /// <summary>A new machine, filled by the script's entering method, then switched to ready.</summary>
    public void EnterDefaultState()
    {
        fsm = new FsmMgr();
        ScriptRuntimeManager.Invoke("HotFixClassInvokes", [new(enterMethod, InvokeType.Method, [fsm])]);
        SwitchState(CurLevelState.ready, []);
    }

    public void SwitchState(CurLevelState newState, object?[]? args)
    {
        var machine = fsm ?? throw new InvalidOperationException(logName + ".SwitchState(" + newState + ") before EnterDefaultState: there is no level machine yet.");
        var current = machine.curState ?? throw new InvalidOperationException(logName + ".SwitchState(" + newState + "): the level machine has no current state.");
        Log.Info(SwitchLine(current.stateName, newState));
        if (!Enum.TryParse<CurLevelState>(current.stateName, false, out var previous) || !Enum.IsDefined(previous))
        {
            throw new InvalidOperationException(logName + ": the current level state \"" + current.stateName + "\" is not a level state name.");
        }

        preState = previous;
        if (newState == CurLevelState.end)
        {
            if (args is not [int source, ..])
            {
                throw new ArgumentException(logName + ".SwitchState(end) needs a whole-number end source as its first argument, got "
                    + (args is { Length: > 0 } ? args[0]?.GetType().Name ?? "null" : "nothing") + ".", nameof(args));
            }

            if (HotCurLevelManager.current is { } level)
            {
                HotCurLevelManager.SetcurToEndSource(level, source);
            }
            else
            {
                Log.Error(logName + ": no level manager to take the end source " + source);
            }
        }

        machine.SwitchState(Enum.IsDefined(newState) ? StateNames[(int)newState] : newState.ToString());
    }

    // " now CurLevelStateManagerV2  from => to": the lines between level states are made once, as the switch to
    // end comes in the fight's last tick; other names are joined on the spot.
    private static string SwitchLine(string? from, CurLevelState to)
    {
        if (Enum.IsDefined(to) && Enum.TryParse<CurLevelState>(from, false, out var known) && Enum.IsDefined(known)
            && string.Equals(StateNames[(int)known], from, StringComparison.Ordinal))
        {
            return SwitchLines[(int)known, (int)to];
        }

        return SwitchLinePrefix + from + " => " + to;
    }

    private static string[,] MakeSwitchLines()
    {
        var lines = new string[StateNames.Length, StateNames.Length];
        for (var from = 0; from < StateNames.Length; from++)
        {
            for (var to = 0; to < StateNames.Length; to++)
            {
                lines[from, to] = SwitchLinePrefix + StateNames[from] + " => " + StateNames[to];
            }
        }

        return lines;
    }

    /// <summary>One tick: the current state reasons, then the state current after that acts.</summary>
    public void Update()
    {
        fsm?.curState?.Reason();
        fsm?.curState?.Act();
    }
}
