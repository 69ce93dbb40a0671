namespace Client.Foundation;

/// <summary>
/// Reads and drives the script's level manager by name, one call step each. Every operation but
/// <see cref="current"/> fails with a null reference when the manager is none. The level's end reaches the manager
/// from inside a tick: its reads, writes and switch are typed (nothing boxed, no reflective call). Main thread only.
/// </summary>
public sealed class HotCurLevelManager
{
    // Every unit reads and writes the end signal when it dies: these chains are made once. The written value is
    // cleared after each write, so no script object stays referenced here.
    private static readonly InvokeStack[] CurrentChain = [new("current", InvokeType.Property)];
    private static readonly InvokeStack[] SignalChain = [new("levelToEndSignal", InvokeType.Field)];
    private static readonly List<object?> SignalValue = [null];
    private static readonly InvokeStack[] SetSignalChain = [new("levelToEndSignal", InvokeType.Field, SignalValue)];

    // Read by every unit that finishes a level and by the level states each frame.
    private static readonly InvokeStack[] EndSourceChain = [new("curToEndSource", InvokeType.Field)];
    private static readonly InvokeStack[] IsStopChain = [new("isStop", InvokeType.Field)];
    private static readonly InvokeStack[] StateChain = [new("curLevelState", InvokeType.Property)];
    private static readonly InvokeStack[] SwitchStateChain = [new("SwitchState", InvokeType.Method)];

    /// <summary>The running level manager, or none when no level runs or the script has no such class.</summary>
    public static object? current => ScriptRuntimeManager.Invoke("com.tamvero.battlemodule.CurLevelManager", CurrentChain);

    /// <summary>The level-end signal; none when the field is none or holds another kind of value.</summary>
    public static Action? GetlevelToEndSignal(object? curLevelManager) =>
        ScriptRuntimeManager.Invoke(curLevelManager!, SignalChain) as Action;

    /// <summary>Writes the level-end signal back (none clears it).</summary>
    public static void SetlevelToEndSignal(object? curLevelManager, Action? newAction)
    {
        SignalValue[0] = newAction;
        try
        {
            ScriptRuntimeManager.Invoke(curLevelManager!, SetSignalChain);
        }
        finally
        {
            SignalValue[0] = null;
        }
    }

    public static int GetcurToEndSource(object? curLevelManager) =>
        ScriptRuntimeManager.InvokeInt(curLevelManager!, EndSourceChain);

    public static void SetcurToEndSource(object? curLevelManager, int value) =>
        ScriptRuntimeManager.SetValue(curLevelManager!, EndSourceChain, value);

    public static bool isStop(object? curLevelManager) =>
        ScriptRuntimeManager.InvokeValue<bool>(curLevelManager!, IsStopChain);

    public static CurLevelState curLevelState(object? curLevelManager) =>
        ScriptRuntimeManager.InvokeValue<CurLevelState>(curLevelManager!, StateChain);

    /// <summary>Switches the manager's state; the state is passed boxed as <see cref="CurLevelState"/>, not as an integer.</summary>
    public static void SwitchState(object? curLevelManager, CurLevelState curNewLevelState, object?[]? args) =>
        ScriptRuntimeManager.InvokeAction(curLevelManager!, SwitchStateChain, curNewLevelState, args);

    /// <summary>
    /// Binds the manager's end-source, stop, state and switch members now (a battle's load), so that the level's
    /// end, met first in the fight's last tick, finds them bound. Calls nothing on the manager; none does nothing.
    /// </summary>
    public static void Prepare(object? curLevelManager)
    {
        if (curLevelManager is null)
        {
            return;
        }

        object?[] bound =
        [
            ScriptAccessors.Reader<int>(curLevelManager, EndSourceChain),
            ScriptAccessors.Writer<int>(curLevelManager, EndSourceChain),
            ScriptAccessors.Reader<bool>(curLevelManager, IsStopChain),
            ScriptAccessors.Reader<CurLevelState>(curLevelManager, StateChain),
            ScriptAccessors.Caller<CurLevelState, object?[]?>(curLevelManager, SwitchStateChain),
        ];

        // The bindings and the typed paths to them are first called in the fight's last tick: compiled here instead.
        if (CodeWarmUp.Wanted)
        {
            var types = new List<Type> { typeof(HotCurLevelManager) };
            foreach (var binding in bound)
            {
                if (binding is not null)
                {
                    types.Add(binding.GetType());
                }
            }

            CodeWarmUp.Compile(types);
        }
    }
}
