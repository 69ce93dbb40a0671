namespace App.Tests;

public sealed class TableStartTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "app-tables-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void HeadlessStartLoadsEverySampleTableWithoutAnErrorLine()
    {
        AppProcess.Result run = AppProcess.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "--headless", "--frames", "30", "--data", folder);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains("[TableLoader] 30 of 30 tables loaded", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("[error]", run.Errors + run.Output, StringComparison.Ordinal);
    }
}
