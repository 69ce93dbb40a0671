using System.Diagnostics;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;

namespace App;

/// <summary>
/// The headless backend behind the frame loop. Paced, it waits out each frame as the window would, so the launch
/// meets its servers in real time; unpaced, frames follow each other at once. Either way a frame is one game step.
/// </summary>
internal sealed class HeadlessFrameHost : IFrameHost
{
    private readonly HeadlessHost host;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double due;

    private HeadlessFrameHost(HeadlessHost host) => this.host = host;

    public IRenderBackend Renderer => host.Renderer;

    public bool CloseRequested => false;

    public bool Paced { get; set; } = true;

    public static HeadlessFrameHost Start() => Start(AppHost.WindowWidth, AppHost.WindowHeight);

    /// <summary>As <see cref="Start()"/>, with a screen of that size.</summary>
    public static HeadlessFrameHost Start(int width, int height)
    {
        var host = HeadlessHost.Start();

        // Nothing reads a headless frame but the shots, the screenshot and the draw list, which ask for theirs.
        host.Renderer.RecordsEveryFrame = false;
        Screen.SetSize(width, height);
        return new HeadlessFrameHost(host);
    }

    public void Step()
    {
        // The same step as the window's, so both play the same game time per frame.
        int rate = Math.Max(1, Application.TargetFrameRate);
        host.Step(1f / rate);
        double now = clock.Elapsed.TotalSeconds;
        if (!Paced)
        {
            due = now;
            return;
        }

        // Each frame is due one frame length after the last; a frame that ran late is not made up for.
        due = Math.Max(due + (1.0 / rate), now - 0.25);
        if (due > now)
        {
            Thread.Sleep(TimeSpan.FromSeconds(due - now));
        }
    }

    public void Dispose() => host.Dispose();
}
