/*
 * Runs the frame loop headless to three different endings and checks the exit code, the number of
 * frames and the files left behind. The per-frame callback both counts frames and asks for the
 * end, so the expected totals follow from the frame in which it asks.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Timing;

namespace App.Tests;

public sealed class FrameLoopTests
{
    // The frame limit is known ahead; a quit (the script's, or a battle alone that ended) and Ctrl+C are not, and
    // get one more frame, the last, which the screenshot and the draw list come from.
    [Theory]
    [InlineData("frames", 5)]
    [InlineData("quit", 4)]
    [InlineData("interrupt", 4)]
    public void TheLastFrameGivesTheScreenshotAndTheDrawListHoweverTheRunEnds(string end, int lastFrame)
    {
        using var data = new TempDataFolder();
        string folder = data.Path;
        string shot = Path.Combine(folder, "last.png"), list = Path.Combine(folder, "draws.txt"), early = Path.Combine(folder, "two.png");
        // Only the "frames" case carries a limit; the other two run without one and rely on the
        // request made in the callback to end.
        var options = new AppOptions(true, end == "frames" ? 5 : null, shot, null, DrawListPath: list)
        {
            Shots = new Dictionary<int, string> { [2] = early },
        };
        using var host = HeadlessFrameHost.Start();
        host.Paced = false;
        AddCameraAndMarker();

        var frames = 0;
        var code = FrameLoop.Run(host, options, () =>
        {
            frames++;
            Assert.Equal(frames, Time.FrameCount);
            if (frames == 3 && end == "quit")
            {
                Application.Quit();
            }
            else if (frames == 3 && end == "interrupt")
            {
                FrameLoop.Interrupt();
            }
        });

        Assert.Equal(ExitCodes.Clean, code);
        // A request made in frame 3 still lets frame 4 run, while the limit of 5 stops at 5
        // exactly.
        Assert.Equal(lastFrame, frames);
        Assert.True(File.Exists(early) && File.Exists(shot));
        Assert.Contains("\tMarker", File.ReadAllText(list), StringComparison.Ordinal);
    }

    /// <summary>
    /// Puts a white sprite in front of a camera, so that the draw list has a "Marker" entry to
    /// find.
    /// </summary>
    private static void AddCameraAndMarker()
    {
        var camera = new SceneObject("Main Camera");
        camera.Transform.Position = new System.Numerics.Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>().OrthographicSize = 5f;
        var texture = new Texture2D(2, 2);
        texture.Fill(Color.White);
        new SceneObject("Marker").AddComponent<SpriteRenderer>().Sprite = Sprite.Create(texture, 2f);
    }
}
