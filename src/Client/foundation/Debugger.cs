using Engine.Core;

namespace Client.Foundation;

/// <summary>
/// The debug log: silent unless the launch scene's debug component enabled it; then each message goes to the
/// engine's log when the window switch is set, otherwise to the on-screen error list.
/// </summary>
public static class Debugger
{
    /// <summary>Whether a message would be written: callers that build their message test it first.</summary>
    public static bool Enabled => DebugManager.StaticDebugEnable;

    public static void Log(object? message) => Write(message, 0);

    public static void LogWarning(object? message) => Write(message, 1);

    public static void LogError(object? message) => Write(message, 2);

    private static void Write(object? message, int level)
    {
        if (!DebugManager.StaticDebugEnable)
        {
            return;
        }

        // A debug line must never fail its caller, so none is written as "null".
        var text = message?.ToString() ?? "null";
        if (!DebugManager.DebugEnableWindows)
        {
            DebugManager.Log(text);
            return;
        }

        switch (level)
        {
            case 0:
                Engine.Core.Log.Info(text);
                break;
            case 1:
                Engine.Core.Log.Warning(text);
                break;
            default:
                Engine.Core.Log.Error(text);
                break;
        }
    }
}
