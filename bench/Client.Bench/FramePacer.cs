using System.Diagnostics;
using Engine.Core;
using Engine.Headless;

namespace Client.Bench;

/// <summary>Steps a headless host at the target frame rate, as the window does, and keeps the slowest frame's time.</summary>
internal static class FramePacer
{
    public static TimeSpan RunUntil(HeadlessHost host, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        var slowest = TimeSpan.Zero;
        for (var frame = 1; !done(); frame++)
        {
            var start = clock.Elapsed;
            host.StepFrames(1);
            var took = clock.Elapsed - start;
            if (took > slowest)
            {
                slowest = took;
            }

            var wait = TimeSpan.FromSeconds(frame / (double)Application.TargetFrameRate) - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }
        }

        return slowest;
    }
}
