using Engine.Rendering;

namespace App.Tests;

public sealed class AppRunTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "app-tests-" + Guid.NewGuid().ToString("N"));

    public AppRunTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // One window run does it all: a window start is the slow, fragile part of these tests.
    [WindowFact]
    public void TheWindowRunsTheWholeLaunchAndSavesAScreenshotThatIsNotFlat()
    {
        using VirtualDisplay display = VirtualDisplay.Open();
        string shot = Path.Combine(folder, "launched.png");

        AppProcess.Result run = AppProcess.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null },
            "--frames", TableStartTests.LaunchFrames, "--screenshot", shot, "--data", Path.Combine(folder, "data"));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        foreach (string line in new[] { "所有文件拷贝完成!!!!", "解压结束", "下载更新完毕", "(edition update 1.0.0.2)" })
        {
            Assert.Contains(line, run.Log, StringComparison.Ordinal);
        }

        AssertNotFlat(shot);
    }

    // The sample battle in the window, started by the title itself, which ends the run a second after the result:
    // the start, the middle of the fight and the result differ from each other and none is flat.
    [WindowFact]
    public void WindowPlaysTheSampleBattleToItsResult()
    {
        using VirtualDisplay display = VirtualDisplay.Open();
        string[] shots = [Path.Combine(folder, "start.png"), Path.Combine(folder, "middle.png"), Path.Combine(folder, "end.png")];

        // Software drawing on a machine busy with the other tests can run well below the frame rate.
        AppProcess.Result run = AppProcess.Run(
            TimeSpan.FromMinutes(10),
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null },
            "--autoplay", "--fast", "--shot", "60:" + shots[0], "--shot", "900:" + shots[1], "--screenshot", shots[2],
            "--data", Path.Combine(folder, "data"));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.True(run.Log.Contains(" now CurLevelStateManagerV2  fight => end", StringComparison.Ordinal), run.Log[^Math.Min(run.Log.Length, 3000)..]);
        Assert.Matches(ResultLine, run.Output);
        foreach (string shot in shots)
        {
            AssertNotFlat(shot);
        }

        var bytes = shots.Select(File.ReadAllBytes).ToList();
        Assert.False(bytes[0].SequenceEqual(bytes[1]) || bytes[1].SequenceEqual(bytes[2]) || bytes[0].SequenceEqual(bytes[2]));
    }

    [Fact]
    public void HeadlessRunExitsCleanlyWithoutADisplayAndRendersTheScreenshot()
    {
        string shot = Path.Combine(folder, "headless.png");

        AppProcess.Result run = AppProcess.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "--headless", "--frames", "30", "--screenshot", shot, "--data", Path.Combine(folder, "data"));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        AssertNotFlat(shot);
    }

    // No display at all; an X display with no server behind it (a failed window start-up would end the
    // process, so it must be caught first); Wayland without X11. Each says so in its first line and runs
    // headless; 30 frames end long before any result (whether the update is done by then depends on the machine).
    [Theory]
    [InlineData(null, null)]
    [InlineData(":9876", null)]
    [InlineData(null, "wayland-9876")]
    public void WindowModeWithoutADisplaySaysSoAndRunsHeadless(string? display, string? wayland)
    {
        string shot = Path.Combine(folder, "update.png");
        AppProcess.Result run = AppProcess.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland },
            "--frames", "30", "--screenshot", shot, "--data", Path.Combine(folder, "data"));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        string first = run.Output.Split('\n')[0];
        Assert.Contains("running headless instead", first, StringComparison.Ordinal);
        Assert.Contains("xvfb-run", first, StringComparison.Ordinal);
        Assert.DoesNotContain("Result:", run.Output, StringComparison.Ordinal);
        AssertNotFlat(shot);
    }

    // The README's first command on a machine without a display plays the whole road by itself to the result.
    [Fact]
    public void WithoutADisplayTheMainRoadPlaysItselfToTheResultAndExitsCleanly()
    {
        AppProcess.Result run = AppProcess.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "--data", Path.Combine(folder, "data"));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        string[] lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["No display", "Services", "Update", "Script", "Tables", "Battle", "Result"], lines.Select(l => l[..l.IndexOf(':', StringComparison.Ordinal)]));
        Assert.Matches(ResultLine, lines[^1]);
        Assert.DoesNotContain("[error]", run.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void BadOptionsFailWithTheUsage()
    {
        AppProcess.Result run = AppProcess.Run(new Dictionary<string, string?>(), "--headless", "--frames", "zero");

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--frames", run.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void UnusableFoldersFailAtStartWithOneLine()
    {
        // Folders inside a regular file cannot be created.
        string blocker = Path.Combine(folder, "file");
        File.WriteAllText(blocker, "");

        foreach (string[] args in new[]
        {
            new[] { "--screenshot", Path.Combine(blocker, "shot.png"), "--data", Path.Combine(folder, "data") },
            new[] { "--shot", "1:" + Path.Combine(blocker, "one.png"), "--data", Path.Combine(folder, "data") },
            new[] { "--data", Path.Combine(blocker, "data") },
        })
        {
            AppProcess.Result run = AppProcess.Run(new Dictionary<string, string?>(), ["--headless", "--frames", "2", .. args]);

            Assert.Equal(2, run.ExitCode);
            Assert.StartsWith("Cannot use the folder \"" + blocker, run.Errors, StringComparison.Ordinal);
            Assert.DoesNotContain("   at ", run.Errors, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void DataOptionCreatesThePersistentFolder()
    {
        string data = Path.Combine(folder, "nested", "data");

        AppProcess.Result run = AppProcess.Run(new Dictionary<string, string?>(), "--headless", "--frames", "1", "--data", data);

        Assert.Equal(0, run.ExitCode);
        Assert.True(Directory.Exists(data));
    }

    /// <summary>The result line of a battle: winner, battle time, survivors per side, hits, criticals, dodges.</summary>
    internal const string ResultLine = @"Result: (Left|Right|no side) wins after \d+\.\d s, survivors Left \d+ Right \d+, hits \d+, criticals \d+, dodges \d+";

    internal static void AssertNotFlat(string png)
    {
        Assert.True(File.Exists(png), "no screenshot was written");
        Texture2D? image = Texture2D.Decode(File.ReadAllBytes(png), png);
        Assert.NotNull(image);
        Assert.True(image.Width >= 320 && image.Height >= 240, $"{image.Width}x{image.Height}");

        var colours = new HashSet<uint>();
        ReadOnlySpan<byte> p = image.RawPixels;
        for (int i = 0; i < p.Length; i += 4 * 97)
        {
            colours.Add(BitConverter.ToUInt32(p.Slice(i, 4)));
        }

        Assert.True(colours.Count >= 8, $"the frame has only {colours.Count} colours");
    }
}
