/*
 * Collects log lines in one shared in-memory list, each prefixed by its level's letter.
 */
namespace Engine.Core;

// Stand-in until the engine core is merged.
public static class Log
{
    public static readonly List<string> Captured = [];

    public static void Info(string m) => Captured.Add("I " + m);

    public static void Warning(string m) => Captured.Add("W " + m);

    public static void Error(string m) => Captured.Add("E " + m);

    /// <summary>
    /// Shares Error's prefix; context joins the message without a separator, and null adds nothing.
    /// </summary>
    public static void Exception(Exception e, string? context) => Captured.Add("E " + context + e.Message);
}
