using System.Diagnostics;

namespace Client.Bench;

/// <summary>Scratch files for the benchmarks and a runner for the reference commands.</summary>
internal static class BenchFiles
{
    public static string NewFolder(string name) => Directory.CreateTempSubdirectory("bench-" + name + "-").FullName;

    public static byte[] Random(int size, int seed)
    {
        var data = new byte[size];
        new Random(seed).NextBytes(data);
        return data;
    }

    /// <summary>Runs a command to completion, its output thrown away; fails on a non-zero exit.</summary>
    public static void Run(string command, params string[] args)
    {
        var psi = new ProcessStartInfo(command) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi) ?? throw new InvalidOperationException(command + " did not start");
        p.StandardOutput.BaseStream.CopyTo(Stream.Null);
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{command} failed: {err}");
        }
    }

    /// <summary>Runs a command to completion and gives its standard output, trimmed; fails on a non-zero exit.</summary>
    public static string Output(string command, params string[] args)
    {
        var psi = new ProcessStartInfo(command) { RedirectStandardOutput = true };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi) ?? throw new InvalidOperationException(command + " did not start");
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? text.Trim() : throw new InvalidOperationException($"{command} failed with {p.ExitCode}");
    }
}
