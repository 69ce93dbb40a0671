namespace Client.Foundation;

/// <summary>
/// Reads and drives the script's level manager by name, one call step each. Every operation but
/// <see cref="current"/> fails with a null reference when the manager is none. Main thread only.
/// </summary>
public sealed class HotCurLevelManager
{
    /// <summary>The running level manager, or none when no level runs or the script has no such class.</summary>
    public static object? current => ScriptRuntimeManager.Invoke("com.tamvero.battlemodule.CurLevelManager", [new("current", InvokeType.Property)]);

    /// <summary>The level-end signal; none when the field is none or holds another kind of value.</summary>
    public static Action? GetlevelToEndSignal(object? curLevelManager) =>
        ScriptRuntimeManager.Invoke(curLevelManager!, [new("levelToEndSignal", InvokeType.Field)]) as Action;

    /// <summary>Writes the level-end signal back (none clears it).</summary>
    public static void SetlevelToEndSignal(object? curLevelManager, Action? newAction) =>
        ScriptRuntimeManager.Invoke(curLevelManager!, [new("levelToEndSignal", InvokeType.Field, [newAction])]);

    public static int GetcurToEndSource(object? curLevelManager) =>
        (int)ScriptRuntimeManager.Invoke(curLevelManager!, [new("curToEndSource", InvokeType.Field)])!;

    public static void SetcurToEndSource(object? curLevelManager, int value) =>
        ScriptRuntimeManager.Invoke(curLevelManager!, [new("curToEndSource", InvokeType.Field, [value])]);

    public static bool isStop(object? curLevelManager) =>
        (bool)ScriptRuntimeManager.Invoke(curLevelManager!, [new("isStop", InvokeType.Field)])!;

    public static CurLevelState curLevelState(object? curLevelManager) =>
        (CurLevelState)ScriptRuntimeManager.Invoke(curLevelManager!, [new("curLevelState", InvokeType.Property)])!;

    /// <summary>Switches the manager's state; the state is passed boxed as <see cref="CurLevelState"/>, not as an integer.</summary>
    public static void SwitchState(object? curLevelManager, CurLevelState curNewLevelState, object?[]? args) =>
        ScriptRuntimeManager.Invoke(curLevelManager!, [new("SwitchState", InvokeType.Method, [curNewLevelState, args])]);
}
