using Engine.Rendering;

namespace App.Tests;

/// <summary>The movement test scene of --path-debug in the window: its walkers arrive, and their mesh-text labels show glyphs.</summary>
public sealed class PathDebugWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "path-debug-" + Guid.NewGuid().ToString("N"));

    public PathDebugWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void WalkersReachTheirGoalsAndTheirLabelsDrawTheGlyphs()
    {
        using VirtualDisplay display = VirtualDisplay.Open();
        string shot = Path.Combine(folder, "paths.png");
        AppProcess.Result run = AppProcess.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null },
            "--path-debug", "--fast", "--frames", "1000", "--shot", "150:" + shot, "--data", Path.Combine(folder, "data"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains("Path debug: 4 followers on the scene grid, a patrol and a mover", run.Output, StringComparison.Ordinal);
        Assert.Contains("Path debug: every follower reached its goal after", run.Output, StringComparison.Ordinal);

        // The digits' dark red outline: a label drawn without its atlas is a plain light box and has none.
        Texture2D image = Texture2D.Decode(File.ReadAllBytes(shot), shot)!;
        var outline = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                Color c = image.GetPixel(x, y);
                outline += c.R is > 0.15f and < 0.4f && c.G < 0.13f && c.B < 0.13f ? 1 : 0;
            }
        }

        Assert.True(outline > 60, outline + " outline pixels");
    }
}
