using System.Diagnostics;
using System.Globalization;

namespace Client.Bench;

/// <summary>
/// Every allocation of the battle bench's steady ticks (after the first 90 frames) with its site and stack. Plays the
/// battle twice in child processes with the same seed: once as built, keeping each tick's bytes, and once from a copy
/// of the build whose game assemblies carry a probe after every call and allocating instruction
/// (<see cref="AllocationRewriter"/>), which gives each byte to the instruction that allocated it. Prints each site
/// (instruction, bytes, count, ticks, frames, stack) and checks each tick's sum against the plain run's count: the
/// probes change the compiled code a little, and a tick where the two differ says so.
/// Arguments: [seed] [--units N] [--draws] [--window] [--top N] [--keep FOLDER] (a folder inside the repository, kept).
/// With --window it plays the window bench's frames instead (run it under Xvfb), the window backend probed too.
/// </summary>
internal static class AllocationTrace
{
    private static readonly string[] Probed = ["Client.dll", "Engine.dll", "Engine.Raylib.dll"];
    private static readonly string[] Copied = ["Client.Bench.dll", "Client.Bench.deps.json", "Client.Bench.runtimeconfig.json"];

    public static void Run(string[] args)
    {
        var seed = "1";
        var units = "300";
        var top = 60;
        string? keep = null;
        var draws = false;
        var window = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--units" when i + 1 < args.Length: units = args[++i]; break;
                case "--top" when i + 1 < args.Length: top = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--keep" when i + 1 < args.Length: keep = args[++i]; break;
                case "--draws": draws = true; break;
                case "--window": window = true; break;
                default: seed = args[i]; break;
            }
        }

        // Beside the build, inside the repository, where the bench finds the sample tables.
        var folder = keep ?? Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "allocs-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture)));
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        Directory.CreateDirectory(folder);
        try
        {
            var files = new Dictionary<string, string>();
            var sites = ProbedCopy(AppContext.BaseDirectory, Path.Combine(folder, "bin"), files);
            var plain = Path.Combine(folder, "ticks.tsv");
            var hits = Path.Combine(folder, "hits.tsv");
            string[] mode = window ? ["window", seed] : draws ? ["battle", seed, "--units", units, "--draws"] : ["battle", seed, "--units", units];
            var summary = Play(Path.Combine(AppContext.BaseDirectory, "Client.Bench.dll"), mode, ("BATTLE_TICKS", plain));
            var probed = Play(Path.Combine(folder, "bin", "Client.Bench.dll"), mode, ("BATTLE_PROBE", hits));
            var report = new AllocationReport(BattleTickBench.SteadyAfterFrames, files);
            foreach (var line in File.ReadLines(hits))
            {
                var f = line.Split('\t');
                var site = int.Parse(f[1], CultureInfo.InvariantCulture);
                report.Add(int.Parse(f[0], CultureInfo.InvariantCulture), site < 0 ? ("after the last probe", "?") : sites[site], long.Parse(f[2], CultureInfo.InvariantCulture), f[3]);
            }

            foreach (var line in File.ReadLines(plain))
            {
                var f = line.Split('\t');
                report.EndTick(int.Parse(f[0], CultureInfo.InvariantCulture), long.Parse(f[1], CultureInfo.InvariantCulture));
            }

            Console.WriteLine(window
                ? string.Create(CultureInfo.InvariantCulture, $"window frames seed {seed}, {sites.Count} probes")
                : string.Create(CultureInfo.InvariantCulture, $"battle seed {seed}, {units} units, {sites.Count} probes"));
            foreach (var line in summary.Concat(probed.Where(l => l.Contains("end state", StringComparison.Ordinal)).Select(l => "  probed run's" + l[1..])))
            {
                Console.WriteLine(line);
            }

            report.Print(top);
        }
        finally
        {
            if (keep is null)
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    // The build's folder again, linked but for the bench itself (so the copy is its own application) and the game
    // assemblies, rewritten with probes; returns the probes' names.
    private static List<(string Name, string File)> ProbedCopy(string from, string to, Dictionary<string, string> files)
    {
        Directory.CreateDirectory(to);
        var sites = new List<(string Name, string File)>();
        foreach (var entry in new DirectoryInfo(from).EnumerateFileSystemInfos())
        {
            var target = Path.Combine(to, entry.Name);
            if (Probed.Contains(entry.Name))
            {
                AllocationRewriter.Rewrite(entry.FullName, target, from, sites, files);
            }
            else if (Copied.Contains(entry.Name))
            {
                File.Copy(entry.FullName, target);
            }
            else if (!Probed.Contains(Path.ChangeExtension(entry.Name, ".dll")))
            {
                if (entry is DirectoryInfo)
                {
                    Directory.CreateSymbolicLink(target, entry.FullName);
                }
                else
                {
                    File.CreateSymbolicLink(target, entry.FullName);
                }
            }
        }

        return sites;
    }

    // One battle bench run in a child process; returns its closing lines.
    private static List<string> Play(string bench, string[] mode, (string Name, string Value) setting)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(bench);
        foreach (var arg in mode)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment[setting.Name] = setting.Value;
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the battle bench did not start");
        var lines = new List<string>();
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (line.Contains("bytes/tick", StringComparison.Ordinal) || line.Contains("bytes/frame", StringComparison.Ordinal) || line.Contains("end state", StringComparison.Ordinal)
                || line.StartsWith("battle of", StringComparison.Ordinal) || line.StartsWith("window frames", StringComparison.Ordinal))
            {
                lines.Add(line);
            }
        }

        child.WaitForExit();
        if (child.ExitCode != 0)
        {
            throw new InvalidOperationException("the " + mode[0] + " bench (" + bench + ") failed with exit code " + child.ExitCode.ToString(CultureInfo.InvariantCulture));
        }

        return lines;
    }
}
