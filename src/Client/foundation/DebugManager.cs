namespace Client.Foundation;

/// <summary>The launch scene's debug component: its switches enable the debug log and pick where it goes.</summary>
public class DebugManager
{
    /// <summary>Messages kept for the on-screen window; the oldest are dropped past this.</summary>
    public const int MaxErrorInfo = 1000;

    /// <summary>The debug log is active.</summary>
    public static bool StaticDebugEnable;

    /// <summary>Active debug messages go to the engine's log instead of the on-screen list.</summary>
    public static bool DebugEnableWindows;

    /// <summary>The collected messages, oldest first, at most <see cref="MaxErrorInfo"/>.</summary>
    public static List<string> errorInfoList = [];

    /// <summary>Appends <paramref name="text"/> to the on-screen list.</summary>
    public static void Log(string text)
    {
        if (errorInfoList.Count >= MaxErrorInfo)
        {
            errorInfoList.RemoveRange(0, errorInfoList.Count - MaxErrorInfo + 1);
        }

        errorInfoList.Add(text);
    }
}
