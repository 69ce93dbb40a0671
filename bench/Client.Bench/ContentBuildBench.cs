using System.Diagnostics;
using System.Globalization;

namespace Client.Bench;

/// <summary>
/// The content build as the build runs it (the tool in its own process): content/ drawn and packed from scratch into
/// a fresh folder, then again with unchanged sources, which must write nothing. Goal: under 10 s from scratch.
/// </summary>
internal static class ContentBuildBench
{
    public static void Run()
    {
        var root = AppContext.BaseDirectory;
        while (!Directory.Exists(Path.Combine(root, "content")) || !Directory.Exists(Path.Combine(root, "tools")))
        {
            root = Path.GetDirectoryName(root) ?? throw new DirectoryNotFoundException("content/ not found above the bench");
        }

        var tool = Directory.EnumerateFiles(Path.Combine(root, "tools", "ContentBuilder", "bin"), "ContentBuilder.dll", SearchOption.AllDirectories)
            .OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault() ?? throw new FileNotFoundException("build tools/ContentBuilder first");
        var output = Directory.CreateTempSubdirectory("content-bench");
        try
        {
            var args = $"exec \"{tool}\" --source \"{Path.Combine(root, "content")}\" --out \"{Path.Combine(output.FullName, "BuiltIn")}\" --update-out \"{Path.Combine(output.FullName, "UpdateTree")}\"";
            var (fresh, _) = Time(args);
            var (again, said) = Time(args);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"content build of {Path.Combine(root, "content")}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  from scratch {fresh,8:0.000} s   (goal < 10 s)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  unchanged    {again,8:0.000} s   \"{said.Trim()}\""));
        }
        finally
        {
            output.Delete(true);
        }
    }

    private static (double Seconds, string Output) Time(string args)
    {
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(new ProcessStartInfo("dotnet", args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        clock.Stop();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException("the content build failed: " + output);
        }

        return (clock.Elapsed.TotalSeconds, output);
    }
}
