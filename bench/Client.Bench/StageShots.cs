using System.Collections;
using System.Globalization;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Foundation;
using Engine.Core;
using Engine.Messaging;
using Engine.Raylib;
using Engine.Rendering;

namespace Client.Bench;

/// <summary>
/// Window screenshots of the battle stage into a folder: two moments of the intro sweep, a drag, the darkened scene
/// with a hero's portrait cut-in and highlight, and a shake beside the same frame before it; prints how much each
/// differs from the one before and how many colours it holds. Run under Xvfb without a display.
/// </summary>
internal static class StageShots
{
    private static readonly string[] HeavyShake = ["shake_heavy", "0"];

    public static void Run(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : "stage-shots";
        using var window = BenchWindow.Start("stage shots");
        if (window is null)
        {
            return;
        }

        Directory.CreateDirectory(folder);
        Texture2D? last = null;
        try
        {
            var driver = WideSampleBattle.Build(1, 60);
            Step(window, 2);
            Messenger.Broadcast(FixNotiConst.ReadyFight_startMoveCamera);
            Step(window, 20);
            last = Save(window, folder, "sweep-1", last);
            Step(window, 40);
            last = Save(window, folder, "sweep-2", last);

            // A drag to the left cuts the sweep short and moves the rig with the pointer.
            for (var i = 0; i < 6; i++)
            {
                BgControl.current?.OnDrag(new System.Numerics.Vector2(120f, 0f));
                Step(window, 1);
            }

            last = Save(window, folder, "drag", last);

            var hero = driver.normalList.OfType<HeroControl>().First(h => h.fightData?.side_Type == SideType.Left);
            Messenger.Broadcast(FixNotiConst.pause);
            Messenger.Broadcast(FixNotiConst.lihui, new ArrayList { hero.heroData.heroId, SideType.Left, "Blazing Arc" });
            AppFacade.Instance.SendMessageCommand(FixNotiConst.hL, new object?[] { "hero_glow", hero.Transform });
            Step(window, 20);
            last = Save(window, folder, "cutin", last);

            Step(window, 120);
            Messenger.Broadcast(FixNotiConst.resume);
            Step(window, 30);
            last = Save(window, folder, "before-shake", last);
            Messenger.Broadcast(FixNotiConst.zp, HeavyShake);
            Step(window, 2);
            _ = Save(window, folder, "shake", last);
        }
        finally
        {
            EngineRuntime.Shutdown();
        }
    }

    private static void Step(RaylibBackend window, int frames) => BenchWindow.Step(window, frames);

    private static Texture2D Save(RaylibBackend window, string folder, string name, Texture2D? previous)
    {
        window.Renderer!.RequestCapture();
        Step(window, 1);
        var shot = window.Renderer.TakeCapture()!;
        var path = Path.Combine(folder, name + ".png");
        File.WriteAllBytes(path, shot.EncodeToPng());
        var colours = new HashSet<int>();
        int changed = 0, total = 0;
        for (var y = 0; y < shot.Height; y += 4)
        {
            for (var x = 0; x < shot.Width; x += 4)
            {
                var c = shot.GetPixel(x, y);
                colours.Add((Color.ToByte(c.R) << 16) | (Color.ToByte(c.G) << 8) | Color.ToByte(c.B));
                total++;
                if (previous is not null && previous.GetPixel(x, y) != c)
                {
                    changed++;
                }
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-13} {colours.Count,6} colours, {100.0 * changed / total,5:0.0} % of pixels differ from the shot before  {path}"));
        return shot;
    }
}
