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
            "--battle", "--seed", "7", "--frames", "600", "--shot", "300:" + shot, "--data", Path.Combine(folder, "data"), "--trace", Path.Combine(folder, "trace.txt"));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains(" 19s Right army 1:8 attackEnemyArmy enemy 1:1", File.ReadAllText(Path.Combine(folder, "trace.txt")), StringComparison.Ordinal);
        var image = Texture2D.Decode(File.ReadAllBytes(shot), shot)!;
        var (blue, red, lane) = (0, 0, 0);
        ReadOnlySpan<byte> p = image.RawPixels;
        for (int i = 0; i < p.Length; i += 4)
        {
            // The ships (and their flags in the sides' colours) stand beyond the lane's ends.
            int x = i / 4 % image.Width;
            if (x < 180 || x > image.Width - 180)
            {
                continue;
            }

            var (r, g, b) = (p[i], p[i + 1], p[i + 2]);
            blue += b > 200 && r < 120 && g > 100 ? 1 : 0;
            red += r > 200 && g < 120 && b < 110 ? 1 : 0;
            lane += r > g && g > b && r is > 100 and < 200 && r - b > 40 ? 1 : 0;
        }

        // Units of both sides and the lane's earthen bed under the grid are on screen (mid-battle: the hero bars
        // show only after a blow, and late in the fight numbers stand over the few who are left).
        Assert.True(blue > 40 && red > 40 && lane > 50000, $"blue {blue}, red {red}, lane {lane}");
    }
}
