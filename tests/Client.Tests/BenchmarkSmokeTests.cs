using System.Diagnostics;

namespace Client.Tests;

/// <summary>The benchmarks are run rarely and by hand: their bodies run once here, on small inputs, so one that
/// cannot run fails the tests instead of the next measurement.</summary>
public sealed class BenchmarkSmokeTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromMinutes(4);

    [Fact]
    public async Task EveryBenchmarkBodyRunsOnce()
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
        start.ArgumentList.Add("smoke");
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
            Assert.Fail("the smoke run did not end within " + Bound + ":\n" + await stdout);
        }

        var report = await stdout + await stderr;
        Assert.True(process.ExitCode == 0, report);
        Assert.Contains("every benchmark ran", report, StringComparison.Ordinal);
    }
}
