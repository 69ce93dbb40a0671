/*
 * Times the content builder as a separate process, run twice into the same temporary folder. Run
 * climbs from the program's folder to the repository root, picks the builder's compiled DLL, and
 * has Build return the seconds and printed text of each run. The first run fills the folder and
 * the second finds that output in place, so their order matters.
 */
using System.Diagnostics;
using System.Globalization;

namespace Client.Bench;

/// <summary>
/// "content": the content build (drawn art, hero figures and the glyph atlas) into an empty folder, then again over
/// its own output with nothing changed, against the 10 s goal; the second run must write nothing.
/// </summary>
internal static class ContentBuildBench
{
    private const double GoalSeconds = 10;

    public static void Run(string[] args)
    {
        _ = args;
        var root = AppContext.BaseDirectory;
        // Climbs one level at a time until content/manifest.json is found; at the file system root
        // GetDirectoryName gives null and the search ends in an exception.
        while (!File.Exists(Path.Combine(root, "content", "manifest.json")))
        {
            root = Path.GetDirectoryName(root) ?? throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
        }

        // Takes the builder from the same configuration as this program, judged by a Release
        // folder in its path; any other path counts as Debug.
        var configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
        var tool = Path.Combine(root, "tools", "ContentBuilder", "bin", configuration, "net10.0", "ContentBuilder.dll");
        var output = Directory.CreateTempSubdirectory("content-bench");
        try
        {
            var (cold, coldSays) = Build(tool, Path.Combine(root, "content"), output.FullName);
            var (warm, warmSays) = Build(tool, Path.Combine(root, "content"), output.FullName);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"content build, fresh folder: {cold:F2} s ({coldSays})"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"content build, nothing changed: {warm:F2} s ({warmSays})"));
            // Only the first run's time counts towards the verdict; the second is judged by its
            // text. A first run of exactly 10 s is a miss.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"goal: under {GoalSeconds} s, and an unchanged rebuild writes nothing: {(cold < GoalSeconds && warmSays.Contains("up to date", StringComparison.Ordinal) ? "met" : "missed")}"));
        }
        finally
        {
            output.Delete(recursive: true);
        }
    }

    private static (double Seconds, string Says) Build(string tool, string source, string output)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", tool, "--source", source, "--out", output })
        {
            start.ArgumentList.Add(a);
        }

        // The clock covers process start-up as well as the build itself.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        var says = process.StandardOutput.ReadToEnd().Trim() + process.StandardError.ReadToEnd().Trim();
        process.WaitForExit();
        return (clock.Elapsed.TotalSeconds, says);
    }
}
