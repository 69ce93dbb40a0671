namespace App.Tests;

public sealed class TableStartTests : IDisposable
{
    /// <summary>Frames (at 30 a second) that leave the launch ample time to update and hand over; not a speed check.</summary>
    public const string LaunchFrames = "240";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "app-tables-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void HeadlessStartRunsTheLaunchAndLoadsEverySampleTableWithoutAnErrorLine()
    {
        AppProcess.Result run = AppProcess.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "--headless", "--frames", LaunchFrames, "--data", folder);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains("[TableLoader] 30 of 30 tables loaded", run.Log, StringComparison.Ordinal);

        // The whole launch ran against the local services: master answer, first-run copy, package, single files.
        string[] sequence = ["/getversion?pkgName=", "所有文件拷贝完成!!!!", "解压结束", "down:DLL/HotFix_Project.dll", "下载更新完毕", "[GameMain] Awake", "(edition update 1.0.0.2)", "[GameMain] Update 1"];
        int at = 0;
        foreach (string line in sequence)
        {
            int next = run.Log.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(next >= 0, $"\"{line}\" missing or out of order\n{run.Log}");
            at = next;
        }

        Assert.DoesNotContain("[error]", run.Errors + run.Log, StringComparison.Ordinal);

        // Every program delegate type the script builds (the table loader's ConvertAll included) has its convertor.
        Assert.DoesNotContain("No delegate convertor", run.Errors + run.Log, StringComparison.Ordinal);

        // The standard output holds one line per phase, in order, and nothing per frame. The downloads are the newer
        // single file, the script and its publisher signature.
        string[] phases = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Collection(
            phases,
            l => Assert.StartsWith("Services: master host http://127.0.0.1:", l, StringComparison.Ordinal),
            l => Assert.Matches(@"^Update: edition 1\.0\.0\.2, \d+ files installed, 3 downloaded \(\d+ KB\)$", l),
            l => Assert.StartsWith("Script: handed over to GameMain", l, StringComparison.Ordinal),
            l => Assert.Equal("Tables: 30 of 30 loaded", l));
    }
}
