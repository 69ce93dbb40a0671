using Engine.Rendering;

namespace App.Tests;

/// <summary>The hero screen in the window at 4:3: laid out by the design height, its sparks clipped by the window's particle shader.</summary>
public sealed class HeroWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hero-shots-" + Guid.NewGuid().ToString("N"));

    public HeroWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void SparksShowInsideTheStripViewAndNoneAboveIt()
    {
        using VirtualDisplay display = VirtualDisplay.Open();
        string shot = Path.Combine(folder, "heroes.png");
        AppProcess.Result run = AppProcess.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null, ["HOTFIX_SHOW"] = "heroes" },
            "--size", "960x720", "--frames", "160", "--screenshot", shot, "--data", Path.Combine(folder, "data"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Texture2D image = Texture2D.Decode(File.ReadAllBytes(shot), shot)!;
        Assert.Equal((960, 720), (image.Width, image.Height));

        // At 4:3 the design height is 864: 720 / 864 pixels a design pixel, around the window's middle. The strip's
        // view is 500 x 86 design pixels at (270, -140); the band above it holds nothing yellow but clipped sparks.
        const float Px = 720f / 864f;
        int Left(float x) => (int)(480 + (x * Px));
        int Top(float y) => (int)(360 - (y * Px));
        int inside = Sparks(image, Left(30f), Top(-102f), Left(510f), Top(-178f));
        int above = Sparks(image, Left(30f), Top(-72f), Left(510f), Top(-94f));
        Assert.True(inside > 20, inside + " spark pixels inside the view");
        Assert.True(above == 0, above + " spark pixels above the view");
    }

    // Pixels of the sparks' gold in a rectangle given top-left to bottom-right (rows from the top).
    private static int Sparks(Texture2D image, int left, int top, int right, int bottom)
    {
        var count = 0;
        for (int row = top; row < bottom; row++)
        {
            for (int x = left; x < right; x++)
            {
                Color c = image.GetPixel(x, image.Height - 1 - row);
                count += c.R > 0.78f && c.G > 0.55f && c.G < 0.92f && c.B < 0.5f ? 1 : 0;
            }
        }

        return count;
    }
}
