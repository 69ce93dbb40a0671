using System.Diagnostics;
using Client.Foundation;
using Client.Launch;
using Engine.Core;
using Engine.Headless;
using Engine.Storage;

namespace Client.Bench;

/// <summary>One update pipeline on a fresh headless client over the given folders, paced to 30 frames a second.</summary>
internal static class PipelineRun
{
    /// <summary>
    /// The pipeline is made inside a frame, as the launch makes it, so the screen's and the pipeline's start are timed
    /// too. The launch has run a frame before (it starts compiling ahead, then asks the master address): the engine's
    /// own first frame is not the update's. Returns the pipeline, the time from its making to its end and the slowest frame.
    /// </summary>
    public static (LevelVersion Pipeline, TimeSpan Took, TimeSpan Slowest) Run(string persistent, string streaming, string webUrl)
    {
        using var host = HeadlessHost.Start();
        Application.PersistentDataPath = persistent;
        Application.StreamingAssetsPath = streaming;
        Application.InternetReachability = Reachability.ViaLocalArea;
        PlayerPrefs.Reopen();
        HotDataContext.ResetPathCaches();
        HotDataContext.Instance = null;
        HotDataContext.IsHotUpdate = true;
        Log.WriteToConsole = false;
        MainThread.Post(() => LaunchWarmUp.Start());
        host.StepFrames(1);
        LevelVersion? pipeline = null;
        var clock = Stopwatch.StartNew();
        MainThread.Post(() => pipeline = new LevelVersion(webUrl, new LevelMutual(), 20));
        var slowest = FramePacer.RunUntil(host, () => pipeline is { keepWaiting: false });
        var took = clock.Elapsed;
        Log.WriteToConsole = true;
        return (pipeline!, took, slowest);
    }
}
