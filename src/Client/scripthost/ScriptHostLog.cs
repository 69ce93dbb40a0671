/*
 * Writes each host error message to standard error, ending the line.
 */
namespace Client.ScriptHost;

internal static class ScriptHostLog
{
    public static void Error(string message) => Console.Error.WriteLine(message);
}
