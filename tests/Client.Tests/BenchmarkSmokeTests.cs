using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Client.Tests;

/// <summary>The benchmarks are run rarely and by hand: their bodies run once here, on small inputs, so one that
/// cannot run fails the tests instead of the next measurement.</summary>
public sealed class BenchmarkSmokeTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromMinutes(4);

    [Fact]
    public async Task EveryBenchmarkBodyRunsOnce()
    {
        var (exitCode, report) = await RunBench("smoke");
        Assert.True(exitCode == 0, report);
        Assert.Contains("every benchmark ran", report, StringComparison.Ordinal);
    }

    // The rewritten copy must run the same battle, and its sites must add up to what the plain run counted.
    [Fact]
    public async Task AllocationTraceAccountsForTheSteadyTicks()
    {
        var (exitCode, report) = await RunBench("allocs", "1", "--units", "6", "--top", "3");
        Assert.True(exitCode == 0, report);
        var states = Regex.Matches(report, "end state +([0-9A-F]{64})").Select(m => m.Groups[1].Value).ToList();
        Assert.Equal(2, states.Count);
        Assert.Equal(states[0], states[1]);
        var sums = Regex.Match(report, @"(\d+) bytes in the plain run, (\d+) traced in (\d+) sites");
        Assert.True(sums.Success, report);
        var (plain, traced) = (double.Parse(sums.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(sums.Groups[2].Value, CultureInfo.InvariantCulture));
        // A collection inside a tick of one run (the machine's load decides) makes the runtime rebuild caches there
        // and not in the other: one allocation block of slack beside the tenth the probes' inlining may move.
        Assert.InRange(traced, (plain * 0.9) - 8192, (plain * 1.1) + 8192);
        Assert.Contains("  site ", report, StringComparison.Ordinal);
    }

    private static async Task<(int ExitCode, string Report)> RunBench(params string[] args)
    {
        // The bench is built beside these tests, in the same configuration (bin/<configuration>/<framework>/).
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var root = output;
        while (!File.Exists(Path.Combine(root.FullName, "Client.slnx")))
        {
            root = root.Parent ?? throw new DirectoryNotFoundException("Client.slnx not found above " + output.FullName);
        }

        var bench = Path.Combine(root.FullName, "bench", "Client.Bench", "bin", output.Parent!.Name, output.Name, "Client.Bench.dll");
        Assert.True(File.Exists(bench), "not built: " + bench);

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetDirectoryName(bench)! };
        start.ArgumentList.Add(bench);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var bound = new CancellationTokenSource(Bound);
        try
        {
            await process.WaitForExitAsync(bound.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the bench run (" + string.Join(' ', args) + ") did not end within " + Bound + ":\n" + await stdout);
        }

        return (process.ExitCode, await stdout + await stderr);
    }
}
