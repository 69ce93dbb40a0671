/*
 * Starts a shell process whose command does nothing and succeeds.
 */
namespace Refused.ProcessStart;

public static class Shell
{
    public static void Run() => System.Diagnostics.Process.Start("sh", "-c true");
}
