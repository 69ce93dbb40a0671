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
    // By value, looked up without the enum's own name tables: the runtime may drop those in a collection and build
    // them again inside the tick that next asks.
    private static readonly string?[] StateNames = NamesByValue();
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
        if (NameIndex(current.stateName) is >= 0 and var named)
        {
            preState = (CurLevelState)named;
        }
        else if (!Enum.TryParse<CurLevelState>(current.stateName, false, out var previous) || !Enum.IsDefined(previous))
        {
            throw new InvalidOperationException(logName + ": the current level state \"" + current.stateName + "\" is not a level state name.");
        }
        else
        {
            preState = previous;
        }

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

        machine.SwitchState(IsNamed(newState) ? StateNames[(int)newState]! : newState.ToString());
    }

    // " now CurLevelStateManagerV2  from => to": the lines between level states are made once, as the switch to
    // end comes in the fight's last tick; other names are joined on the spot.
    private static string SwitchLine(string? from, CurLevelState to)
    {
        if (IsNamed(to) && NameIndex(from) is >= 0 and var known)
        {
            return SwitchLines[known, (int)to];
        }

        return SwitchLinePrefix + from + " => " + to;
    }

    private static int NameIndex(string? name) => name is null ? -1 : Array.IndexOf(StateNames, name);

    private static bool IsNamed(CurLevelState state) => (uint)state < (uint)StateNames.Length && StateNames[(int)state] is not null;

    private static string?[] NamesByValue()
    {
        var values = Enum.GetValues<CurLevelState>();
        var names = new string?[values.Length == 0 ? 0 : (int)values.Max() + 1];
        foreach (var value in values)
        {
            if ((int)value >= 0)
            {
                names[(int)value] = value.ToString();
            }
        }

        return names;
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
