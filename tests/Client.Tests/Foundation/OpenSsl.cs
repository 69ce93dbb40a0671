/*
 * Starts openssl with the given arguments and turns a non-zero exit code into an exception
 * carrying its error output. Available is set once, when the class is initialised, by trying the
 * version command, so callers can skip their check.
 */
using System.Diagnostics;

namespace Client.Tests.Foundation;

/// <summary>Runs the openssl command line when it is installed, for cross-checks against an independent cipher.</summary>
internal static class OpenSsl
{
    public static bool Available { get; } = Probe();

    public static void Run(params string[] args)
    {
        var psi = new ProcessStartInfo("openssl") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
        {
            // ArgumentList passes each value as one argument, so paths with spaces need no
            // quoting.
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"openssl {string.Join(' ', args)} failed: {err}");
        }
    }

    private static bool Probe()
    {
        try
        {
            // Process.Start throws Win32Exception when the command can't be started, and Run
            // throws InvalidOperationException when it exits with an error; both count as
            // unavailable.
            Run("version");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
