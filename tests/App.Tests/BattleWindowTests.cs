using Engine.Rendering;

namespace App.Tests;

public sealed class BattleWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "battle-window-" + Guid.NewGuid().ToString("N"));

    public BattleWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void TheWindowShowsTheGridAndBothSidesOnTheirCells()
    {
        using VirtualDisplay display = VirtualDisplay.Open();
        string shot = Path.Combine(folder, "battle.png");

        AppProcess.Result run = AppProcess.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null },
            "--battle", "--seed", "7", "--frames", "600", "--screenshot", shot, "--data", Path.Combine(folder, "data"), "--trace", Path.Combine(folder, "trace.txt"));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains(" 19s Right army 1:8 attackEnemyArmy enemy 1:1", File.ReadAllText(Path.Combine(folder, "trace.txt")), StringComparison.Ordinal);
        var image = Texture2D.Decode(File.ReadAllBytes(shot), shot)!;
        var (blue, red, line) = (0, 0, 0);
        ReadOnlySpan<byte> p = image.RawPixels;
        for (int i = 0; i < p.Length; i += 4)
        {
            var (r, g, b) = (p[i], p[i + 1], p[i + 2]);
            blue += b > 200 && r < 120 && g > 100 ? 1 : 0;
            red += r > 200 && g < 120 && b < 110 ? 1 : 0;
            line += r > 150 && g < 80 && b < 80 ? 1 : 0;
        }

        // Units of both sides and the red block borders of the grid are on screen.
        Assert.True(blue > 200 && red > 200 && line > 500, $"blue {blue}, red {red}, border {line}");
    }
}
