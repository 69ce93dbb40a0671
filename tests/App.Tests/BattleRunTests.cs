using System.Globalization;
using Engine.Rendering;

namespace App.Tests;

/// <summary>The sample battle run by the App, headless and in a window: units drawn as sprites in height order.</summary>
public sealed class BattleRunTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "battle-run-" + Guid.NewGuid().ToString("N"));

    public BattleRunTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void HeadlessBattleDrawsBothSidesInHeightOrder() =>
        RunAndCheck(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--headless");

    [WindowFact]
    public void WindowBattleDrawsBothSidesInHeightOrder()
    {
        using VirtualDisplay display = VirtualDisplay.Open();
        RunAndCheck(new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });
    }

    // No --frames: the battle alone ends the process when the level flow ends, with the result line.
    [Fact]
    public void HeadlessBattleAloneEndsWithItsResult()
    {
        var (result, state) = PlayToTheEnd(NoDisplay, "headless", "--headless");

        Assert.Matches(AppRunTests.ResultLine, result);
        Assert.Matches("^state [0-9A-F]{64}$", state);
    }

    // Every frame is one game step in both backends, so the window, however fast it draws, plays the same battle.
    [WindowFact]
    public void TheSameSeedPlaysTheSameBattleInTheWindowAsHeadless()
    {
        using VirtualDisplay display = VirtualDisplay.Open();
        var window = PlayToTheEnd(new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null }, "window");
        var headless = PlayToTheEnd(NoDisplay, "headless", "--headless");

        Assert.Equal(headless, window);
    }

    private static Dictionary<string, string?> NoDisplay => new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    // The result line from the output and the state hash from the trace.
    private (string Result, string State) PlayToTheEnd(Dictionary<string, string?> environment, string name, params string[] mode)
    {
        string trace = Path.Combine(folder, name + ".txt");
        AppProcess.Result run = AppProcess.Run(
            TimeSpan.FromMinutes(10), environment, [.. mode, "--battle", "--fast", "--seed", "-3", "--trace", trace, "--data", Path.Combine(folder, name)]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        string result = Assert.Single(run.Output.Split('\n'), l => l.StartsWith("Result:", StringComparison.Ordinal));
        return (result, File.ReadAllLines(trace)[^1]);
    }

    private void RunAndCheck(Dictionary<string, string?> environment, params string[] mode)
    {
        string shot = Path.Combine(folder, "battle.png");
        string list = Path.Combine(folder, "draws.txt");
        AppProcess.Result run = AppProcess.Run(environment,
            [.. mode, "--battle", "--frames", "45", "--screenshot", shot, "--drawlist", list, "--data", Path.Combine(folder, "data")]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains("Battle: 6 armies", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("[error]", run.Output + run.Errors, StringComparison.Ordinal);

        // Back to front: unit pictures in the Army layer from the highest unit down; a head bar per hero.
        var draws = File.ReadAllLines(list).Select(l => l.Split('\t')).Where(d => d[0] == "Army").ToArray();
        var bodies = draws.Where(d => d[3] == "renderer").Select(d => float.Parse(d[2], CultureInfo.InvariantCulture)).ToArray();
        Assert.True(bodies.Length > 12, $"{bodies.Length} unit pictures");
        for (int i = 1; i < bodies.Length; i++)
        {
            Assert.True(bodies[i] <= bodies[i - 1], $"draw {i} at height {bodies[i]} comes after one at {bodies[i - 1]}");
        }

        // Each hero's bar, and the shield bar under the bar of a shielded hero: both show their fill as "text".
        Assert.InRange(draws.Count(d => d[3] == "text"), 6, 12);
        AssertUnitsShown(shot);
    }

    // Not blank: a good share of the frame differs from the background, with blue and red units among it.
    private static void AssertUnitsShown(string png)
    {
        Texture2D? image = Texture2D.Decode(File.ReadAllBytes(png), png);
        Assert.NotNull(image);
        ReadOnlySpan<byte> p = image.RawPixels;
        int differing = 0, blue = 0, red = 0;
        for (int i = 0; i < p.Length; i += 4)
        {
            if (Math.Abs(p[i] - p[0]) + Math.Abs(p[i + 1] - p[1]) + Math.Abs(p[i + 2] - p[2]) > 60)
            {
                differing++;
                blue += p[i + 2] > 180 && p[i] < 120 ? 1 : 0;
                red += p[i] > 180 && p[i + 2] < 120 && p[i + 1] < 120 ? 1 : 0;
            }
        }

        Assert.True(differing > image.Width * image.Height / 500, $"only {differing} pixels differ from the background");
        Assert.True(blue > 50 && red > 50, $"blue {blue}, red {red}");
    }
}
