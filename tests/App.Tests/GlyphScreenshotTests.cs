/*
 * Runs the app twice as a separate process, once in a window on a virtual display and once
 * headless, and checks that both draw the same text. Shot runs the app and decodes its screenshot;
 * the test then walks the headless picture in square tiles and compares those that hold text with
 * the same place in the window's picture. Screenshots and app data go to a temporary folder that
 * lives as long as the test object.
 */
using Engine.Rendering;

namespace App.Tests;

public sealed class GlyphScreenshotTests : IDisposable
{
    private const int Tile = 32;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "glyph-shots-" + Guid.NewGuid().ToString("N"));

    public GlyphScreenshotTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Static, so both runs are given the same master address and meet the same refusal.
    /// </summary>
    private static readonly int RefusingPort = FreePort();

    /// <summary>
    /// Binding to port 0 makes the system pick a free port; the listener is closed on return, so
    /// nothing of this test listens there and connections are refused.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }

    [WindowFact]
    public void HeadlessFramesCarryTheWindowsText()
    {
        using VirtualDisplay display = VirtualDisplay.Open();
        Texture2D window = Shot(new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null }, "window");
        Texture2D headless = Shot(new Dictionary<string, string?>(), "headless", "--headless");

        // Tiles holding white text in the headless frame: the same pixels must be lit in the window's frame.
        var (inked, matching) = (0, 0);
        // Only whole tiles are visited; a strip narrower than 32 pixels at the far edges is left
        // out.
        for (int ty = 0; ty + Tile <= headless.Height; ty += Tile)
        {
            for (int tx = 0; tx + Tile <= headless.Width; tx += Tile)
            {
                int ink = Ink(headless, tx, ty, out _);
                if (ink < 24)
                {
                    continue;
                }

                inked++;
                int windowInk = Ink(window, tx, ty, out float difference);
                // The allowance is a quarter of the headless count in whole numbers: 30 lit pixels
                // give 7, so 23 to 37 pass. The mean difference also catches text of equal weight
                // but another shape.
                if (Math.Abs(windowInk - ink) <= ink / 4 && difference < 0.06f)
                {
                    matching++;
                }
            }
        }

        // Without this floor a frame with no text would pass the next check, as 0 of 0 tiles
        // match.
        Assert.True(inked >= 6, $"only {inked} tiles of text in the headless frame");
        Assert.True(matching >= inked * 3 / 4, $"{matching} of {inked} text tiles match the window");

        // Counts nearly white pixels in one tile and averages its colour difference from the
        // headless picture, on a scale of 0 to 1. One index serves both pictures, so they must
        // have the same width.
        int Ink(Texture2D image, int x0, int y0, out float meanDifference)
        {
            ReadOnlySpan<byte> p = image.RawPixels, h = headless.RawPixels;
            var (count, sum) = (0, 0f);
            for (int y = y0; y < y0 + Tile; y++)
            {
                for (int x = x0; x < x0 + Tile; x++)
                {
                    int i = ((y * image.Width) + x) * 4;
                    count += p[i] > 225 && p[i + 1] > 225 && p[i + 2] > 225 ? 1 : 0;
                    sum += (Math.Abs(p[i] - h[i]) + Math.Abs(p[i + 1] - h[i + 1]) + Math.Abs(p[i + 2] - h[i + 2])) / (3f * 255f);
                }
            }

            meanDifference = sum / (Tile * Tile);
            return count;
        }
    }

    // The launch screen while its master host refuses: the same text in every run, whatever the machine's speed
    // (an update in progress would show wherever its downloads had got to).
    private Texture2D Shot(Dictionary<string, string?> environment, string name, params string[] mode)
    {
        string shot = Path.Combine(folder, name + ".png");
        // Each run has its own data folder, so the second does not start from what the first
        // stored.
        AppProcess.Result run = AppProcess.Run(environment,
            [.. mode, "--master", "127.0.0.1:" + RefusingPort, "--frames", "30", "--screenshot", shot, "--data", Path.Combine(folder, name)]);
        Assert.True(run.ExitCode == 0, $"{name}: exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        return Texture2D.Decode(File.ReadAllBytes(shot), shot)!;
    }
}
