using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Foundation;
using Engine.Core;
using Engine.Messaging;
using Engine.Raylib;
using Engine.Rendering;

namespace Client.Bench;

/// <summary>
/// Window frames of the 300-unit battle, paused and darkened as under a main skill, with one hero highlighted
/// (two helper-camera pictures and the composite each frame) against the same frames without it, in alternating
/// rounds, beside the 33 ms budget (goal: the highlight adds under 5 ms a frame). With a folder argument it also
/// saves the frame with and without the highlight there. Run under Xvfb without a display.
/// </summary>
internal static class HighlightFrameBench
{
    private const int Rounds = 6;
    private const int FramesPerRound = 60;

    public static void Run(string[] args)
    {
        var shots = args.Length > 0 ? args[0] : null;
        using var window = BenchWindow.Start("highlight frames");
        if (window is null)
        {
            return;
        }

        try
        {
            var driver = WideSampleBattle.Build(1);
            Step(window, 2);
            Messenger.Broadcast(FixNotiConst.pause);
            var hero = driver.normalList.OfType<HeroControl>().First(h => h.fightData?.side_Type == SideType.Left);
            var highlight = AppFacade.Instance.GetManager<mTestRenderImageV2>(CameraControl.HighlightName)!;
            Step(window, 30);

            // Sized for every frame, so the lists' growth is not counted as the highlighted frames' bytes.
            var off = new List<double>(Rounds * FramesPerRound);
            var on = new List<double>(Rounds * FramesPerRound);
            long onBytes = 0;
            for (var round = 0; round < Rounds; round++)
            {
                Measure(window, off);
                Highlight(highlight, hero, true);
                Step(window, 5);
                var before = GC.GetAllocatedBytesForCurrentThread();
                Measure(window, on);
                onBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                Highlight(highlight, hero, false);
                Step(window, 2);
            }

            var bare = Median(off);
            var lit = Median(on);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window frames, {driver.normalList.Count} units paused in the dark, 1280x720, {Rounds} rounds of {FramesPerRound} frames a side"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  highlight off         median {bare,8:0.000} ms   (the reference; budget 33.3 ms)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  one hero highlighted  median {lit,8:0.000} ms   ({onBytes / (Rounds * FramesPerRound)} B a frame)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  highlight's share     {lit - bare,8:0.000} ms   (goal < 5 ms)"));
            if (shots is not null)
            {
                Directory.CreateDirectory(shots);
                var camera = Camera.Main!;
                var at = hero.Transform.Position;
                camera.Transform.Position = new Vector3(at.X, at.Y + 1f, camera.Transform.Position.Z);
                camera.OrthographicSize = 5f;
                Save(window, Path.Combine(shots, "highlight-off.png"));
                Highlight(highlight, hero, true);
                Step(window, 10);
                Save(window, Path.Combine(shots, "highlight-on.png"));
            }
        }
        finally
        {
            EngineRuntime.Shutdown();
        }
    }

    // On: the hero's highlight through "hL", kept for the run; off: its entry ends as its timer would end it.
    private static void Highlight(mTestRenderImageV2 highlight, HeroControl hero, bool show)
    {
        var key = hero.SceneObject.Name;
        if (!show)
        {
            if (highlight.renderUnits.TryGetValue(key, out var unit))
            {
                unit.end!();
            }

            return;
        }

        AppFacade.Instance.SendMessageCommand(FixNotiConst.hL, new object?[] { "hero_glow", hero.Transform });
        var entry = highlight.renderUnits[key];
        highlight.AddStartShotEffect(key, entry.renderer!, 1e6f, entry.instanceHightPoint!);
    }

    private static void Measure(RaylibBackend window, List<double> into)
    {
        var clock = new Stopwatch();
        for (var i = 0; i < FramesPerRound; i++)
        {
            clock.Restart();
            Step(window, 1);
            clock.Stop();
            into.Add(clock.Elapsed.TotalMilliseconds);
        }
    }

    private static void Step(RaylibBackend window, int frames) => BenchWindow.Step(window, frames);

    private static void Save(RaylibBackend window, string path)
    {
        Step(window, 1);
        window.Renderer!.RequestCapture();
        Step(window, 1);
        File.WriteAllBytes(path, window.Renderer.TakeCapture()!.EncodeToPng());
        Console.WriteLine("  saved " + path);
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
