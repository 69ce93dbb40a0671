using Engine.Rendering;

namespace App.Tests;

/// <summary>The publisher channel's login-failure box in the window: its message and its one button in the middle of the screen.</summary>
public sealed class LoginFailureWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "login-shots-" + Guid.NewGuid().ToString("N"));

    public LoginFailureWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void TheBoxShowsItsMessageAndItsQuitButton()
    {
        using VirtualDisplay display = VirtualDisplay.Open();
        string shot = Path.Combine(folder, "login-failed.png");
        AppProcess.Result run = AppProcess.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null },
            "--channel", "30", "--login-fails", "--frames", "200", "--screenshot", shot, "--data", Path.Combine(folder, "data"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Texture2D image = Texture2D.Decode(File.ReadAllBytes(shot), shot)!;
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // The box's blue over the title, its message's white glyphs above the middle, its button's green face below,
        // centred (the title alone shows under 20 white pixels in that band and no such blue).
        int message = Count(image, 540, 290, 740, 330, c => c.R > 0.8f && c.G > 0.8f && c.B > 0.8f);
        int button = Count(image, 480, 410, 800, 500, c => c.G > c.R + 0.15f && c.G > c.B + 0.1f);
        int buttonLeft = Count(image, 480, 410, 640, 500, c => c.G > c.R + 0.15f && c.G > c.B + 0.1f);
        int panel = Count(image, 330, 330, 520, 420, c => c.B > c.R + 0.12f && c.B > c.G + 0.08f);
        Assert.True(panel > 190 * 90 * 9 / 10, panel + " of the box's blue pixels left of its button");
        Assert.True(message > 200, message + " message pixels");
        Assert.True(button > 3000, button + " button pixels");
        Assert.InRange(buttonLeft, button * 2 / 5, button * 3 / 5);
    }

    // Pixels matching in a rectangle given top-left to bottom-right (rows from the top).
    private static int Count(Texture2D image, int left, int top, int right, int bottom, Func<Color, bool> match)
    {
        var count = 0;
        for (int row = top; row < bottom; row++)
        {
            for (int x = left; x < right; x++)
            {
                count += match(image.GetPixel(x, image.Height - 1 - row)) ? 1 : 0;
            }
        }

        return count;
    }
}
