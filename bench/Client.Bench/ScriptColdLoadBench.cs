using System.Diagnostics;
using System.Globalization;
using Client.Foundation;
using Engine.Core;

namespace Client.Bench;

/// <summary>
/// "scriptcold [N]": the sample script's image read, API check, bootstrap, call-site rewrite, write-back and load,
/// each in a fresh process (nothing compiled yet, as at a launch), N times (10 by default), beside the plain load of
/// the same bytes into a collectible context in fresh processes. Three kinds of start: the first start after an
/// update (nothing kept yet; the host checks, rewrites and keeps the image), a later start (the kept image loads)
/// and the same load without a folder to keep it in; and, apart, a first start whose launch had the time to ready
/// the script host's code while it waited for the network ("readied": the launch's warm-up ran to its end before
/// the timed load), first and later. Prints the medians of wall and processor time. Goal: the whole set-up under 100 ms cold.
/// </summary>
internal static class ScriptColdLoadBench
{
    private const double GoalMs = 100;

    private static readonly string[] Sides = ["first", "later", "unkept", "readied-first", "readied-later", "plain"];

    public static void Run(string[] args)
    {
        var runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        var folder = BenchFiles.NewFolder("scriptcold");
        try
        {
            var first = Path.Combine(folder, "first");
            var later = Path.Combine(folder, "later");
            _ = Fresh("first", later);
            var samples = Sides.ToDictionary(s => s, _ => new List<(double Wall, double Cpu)>());
            for (var i = 0; i < runs; i++)
            {
                // Turned each round, so a busy moment of the machine does not fall on one side only.
                for (var k = 0; k < Sides.Length; k++)
                {
                    var side = Sides[(k + i) % Sides.Length];
                    var isFirst = side.EndsWith("first", StringComparison.Ordinal);
                    if (isFirst && Directory.Exists(first))
                    {
                        Directory.Delete(first, true);
                    }

                    samples[side].Add(Fresh(side, isFirst ? first : side.EndsWith("later", StringComparison.Ordinal) ? later : null));
                }
            }

            Report("first start after an update (check, rewrite, keep, bootstrap, load)", samples["first"]);
            Report("later start (kept image, bootstrap, load)", samples["later"]);
            Report("without a kept image (check, rewrite, bootstrap, load)", samples["unkept"]);
            Report("first start after the launch's warm-up (check, rewrite, keep, bootstrap, load)", samples["readied-first"]);
            Report("later start after the launch's warm-up (kept image, bootstrap, load)", samples["readied-later"]);
            Report("plain collectible load", samples["plain"]);
            foreach (var side in Sides[..5])
            {
                var median = Median(samples[side], static r => r.Wall);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"goal, {side}: under {GoalMs} ms cold: {(median < GoalMs ? "met" : "missed")} ({median:F1} ms)"));
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>"scriptcold-once first|later|unkept|readied-first|readied-later|plain [FOLDER]": one timed load in this process, printed as "wall cpu" in ms.</summary>
    public static void Once(string side, string? keptFolder)
    {
        Log.WriteToConsole = false;
        var dll = SampleScript.Read(".dll");

        // The launch has taken the md5 of the download (and checked its signature) before, so the crypto library is up.
        _ = FileDigest.Md5Hex(dll);
        if (side.StartsWith("readied", StringComparison.Ordinal))
        {
            Client.Launch.LaunchWarmUp.Start().GetAwaiter().GetResult();
            Client.Launch.LaunchWarmUp.ScriptHostReady.GetAwaiter().GetResult();
        }

        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        if (side == "plain")
        {
            SampleScript.PlainLoad(dll);
        }
        else
        {
            ScriptRuntimeManager.InstanceAppDomain(dll, null, keptFolder);
        }

        var wall = clock.Elapsed.TotalMilliseconds;
        var used = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{wall:F2} {used:F2}"));
    }

    private static (double Wall, double Cpu) Fresh(string side, string? keptFolder)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(ScriptColdLoadBench).Assembly.Location);
        info.ArgumentList.Add("scriptcold-once");
        info.ArgumentList.Add(side);
        if (keptFolder != null)
        {
            info.ArgumentList.Add(keptFolder);
        }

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
