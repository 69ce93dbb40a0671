using System.Diagnostics;
using System.Globalization;
using Client.Foundation;
using Engine.Core;

namespace Client.Bench;

/// <summary>
/// "scriptcold [N]": the sample script's image read, API check, bootstrap, call-site rewrite, write-back and load,
/// each in a fresh process (nothing compiled yet, as at a launch), N times (10 by default), beside the plain load of
/// the same bytes into a collectible context in fresh processes. Prints the medians of wall and processor time.
/// Goal: the whole set-up under 100 ms.
/// </summary>
internal static class ScriptColdLoadBench
{
    private const double GoalMs = 100;

    public static void Run(string[] args)
    {
        var runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        var ours = new List<(double Wall, double Cpu)>();
        var plain = new List<(double Wall, double Cpu)>();
        for (var i = 0; i < runs; i++)
        {
            // Turned each round, so a busy moment of the machine does not fall on one side only.
            foreach (var side in i % 2 == 0 ? new[] { "full", "plain" } : ["plain", "full"])
            {
                (side == "full" ? ours : plain).Add(Fresh(side));
            }
        }

        Report("rewrite + bootstrap + load", ours);
        Report("plain collectible load", plain);
        var median = Median(ours, static r => r.Wall);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"goal: under {GoalMs} ms cold: {(median < GoalMs ? "met" : "missed")} ({median:F1} ms)"));
    }

    /// <summary>"scriptcold-once full|plain": one timed load in this process, printed as "wall cpu" in ms.</summary>
    public static void Once(string side)
    {
        Log.WriteToConsole = false;
        var dll = SampleScript.Read(".dll");
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        if (side == "full")
        {
            ScriptRuntimeManager.InstanceAppDomain(dll, null);
        }
        else
        {
            SampleScript.PlainLoad(dll);
        }

        var wall = clock.Elapsed.TotalMilliseconds;
        var used = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{wall:F2} {used:F2}"));
    }

    private static (double Wall, double Cpu) Fresh(string side)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(ScriptColdLoadBench).Assembly.Location);
        info.ArgumentList.Add("scriptcold-once");
        info.ArgumentList.Add(side);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
        var line = process.StandardOutput.ReadToEnd().Trim();
        process.WaitForExit();
        var parts = line.Split(' ');
        return (double.Parse(parts[0], CultureInfo.InvariantCulture), double.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    private static void Report(string what, List<(double Wall, double Cpu)> runs) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: median {Median(runs, static r => r.Wall):F1} ms wall, {Median(runs, static r => r.Cpu):F1} ms processor ({runs.Count} fresh processes)"));

    private static double Median(List<(double Wall, double Cpu)> runs, Func<(double Wall, double Cpu), double> pick)
    {
        var values = runs.Select(pick).Order().ToList();
        return values.Count % 2 == 1 ? values[values.Count / 2] : (values[(values.Count / 2) - 1] + values[values.Count / 2]) / 2;
    }
}
