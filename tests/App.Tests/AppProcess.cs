using System.Diagnostics;

namespace App.Tests;

/// <summary>Runs the built App (copied beside the tests) as a child process and collects its output and its log file.</summary>
internal static class AppProcess
{
    /// <param name="Log">The run's log file from the folder given with --data (empty without one).</param>
    public sealed record Result(int ExitCode, string Output, string Errors, string Log);

    public static Result Run(IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        Run(TimeSpan.FromMinutes(3), environment, args);

    /// <param name="bound">A generous bound so a hung window cannot hang the test run; not a speed check.</param>
    public static Result Run(TimeSpan bound, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "App.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(app);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        foreach ((string key, string? value) in environment)
        {
            if (value == null)
            {
                start.Environment.Remove(key);
            }
            else
            {
                start.Environment[key] = value;
            }
        }

        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();

        if (!process.WaitForExit(bound))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The App did not exit.");
        }

        process.WaitForExit();
        int data = Array.IndexOf(args, "--data");
        string log = data >= 0 && data + 1 < args.Length && File.Exists(Path.Combine(args[data + 1], LogFile.FileName))
            ? File.ReadAllText(Path.Combine(args[data + 1], LogFile.FileName))
            : "";
        return new Result(process.ExitCode, output.GetAwaiter().GetResult(), errors.GetAwaiter().GetResult(), log);
    }
}
