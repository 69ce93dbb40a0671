/*
 * Checks that work posted to MainThread from a worker waits for the next stepped frame, runs on
 * the main thread, and is logged if it throws.
 */
using Engine.Core;
using Engine.Headless;

namespace Engine.Tests.Core;

public sealed class MainThreadTests
{
    [Fact]
    public void PostsFromOtherThreadsRunOnTheNextFrameOnTheMainThread()
    {
        using var host = HeadlessHost.Start();
        var ran = new List<bool>();
        var offThread = true;
        var worker = new Thread(() =>
        {
            offThread = !MainThread.IsMainThread;
            for (var i = 0; i < 100; i++)
            {
                MainThread.Post(() => ran.Add(MainThread.IsMainThread));
            }
        });
        worker.Start();
        // Joining ensures that all 100 posts are queued and offThread is written before either is
        // checked.
        worker.Join();
        Assert.True(offThread);
        Assert.Empty(ran);

        // A post made while draining waits for the next frame.
        MainThread.Post(() => MainThread.Post(() => ran.Add(false)));
        host.StepFrames(1);
        // Only the worker's 100 posts have added entries; the nested one adds its false a frame
        // later, making 101.
        Assert.Equal(100, ran.Count);
        Assert.All(ran, Assert.True);
        host.StepFrames(1);
        Assert.Equal(101, ran.Count);

        MainThread.Post(() => throw new InvalidOperationException("posted failure"));
        host.StepFrames(1);
        Assert.True(Log.HasCaptured(LogLevel.Error, "posted failure"));
    }
}
