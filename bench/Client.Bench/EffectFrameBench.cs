using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Battle.Skills;
using Client.Foundation;
using Engine.Core;
using Engine.Raylib;
using Engine.Rendering;

namespace Client.Bench;

/// <summary>
/// Window frames of the 300-unit battle standing still with 300 status auras (a front, a back and an alternating one
/// on each of 100 units) and 50 skill effects (single, area, particle-cannon and chain, renewed as they end), against
/// the same battle's frames without them, side by side in one run (goal: the effects' share under 2 ms a frame).
/// With a folder argument it also saves screenshots of each kind there. Run under Xvfb without a display.
/// </summary>
internal static class EffectFrameBench
{
    private const int Frames = 300;

    public static void Run(string[] args)
    {
        var shots = args.Length > 0 ? args[0] : null;
        Log.WriteToConsole = false;
        using var window = RaylibBackend.Open(1280, 720, out var problem);
        if (window is null)
        {
            Console.WriteLine("effect frames: no window (" + problem + "); run under xvfb-run");
            return;
        }

        window.Paced = false;
        EngineRuntime.Start(window);
        PlatformSystems.Install(window);
        try
        {
            var driver = WideSampleBattle.Build(1);
            var units = driver.normalList;
            window.BeginFrame();
            EngineRuntime.Step();

            var bare = Measure(window, Frames, null);
            var show = new Showcase(units);
            show.Auras();
            var full = Measure(window, Frames, show);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window frames, {units.Count} units standing, 1280x720, {Frames} frames each"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  without effects            median {bare,8:0.000} ms   (the reference)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  300 auras + 50 effects     median {full,8:0.000} ms   ({show.Auras300} auras, {show.Live} effects live)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  effects' share            {full - bare,8:0.000} ms   (goal < 2 ms)"));
            if (shots is not null)
            {
                Directory.CreateDirectory(shots);
                show.Zoom(Camera.Main!);
                foreach (var kind in new[] { "single", "area", "lizipao", "chain", "auras" })
                {
                    show.Only(kind);
                    Step(window, 6, show);
                    window.Renderer!.RequestCapture();
                    Step(window, 1, show);
                    var path = Path.Combine(shots, kind + ".png");
                    File.WriteAllBytes(path, window.Renderer.TakeCapture()!.EncodeToPng());
                    Console.WriteLine("  saved " + path);
                }
            }
        }
        finally
        {
            EngineRuntime.Shutdown();
        }
    }

    private static double Measure(RaylibBackend window, int frames, Showcase? show)
    {
        var ms = new double[frames];
        var clock = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            clock.Restart();
            Step(window, 1, show);
            clock.Stop();
            ms[i] = clock.Elapsed.TotalMilliseconds;
        }

        Array.Sort(ms);
        return ms[frames / 2];
    }

    // One frame: the engine step, the effect manager's tick and the renewal of the effects that ended.
    private static void Step(RaylibBackend window, int frames, Showcase? show)
    {
        for (var i = 0; i < frames; i++)
        {
            window.BeginFrame();
            EngineRuntime.Step();
            SkillEffectMgr.Instance.Update();
            BuffMgr.Instance.Update();
            show?.Renew();
        }
    }

    /// <summary>The effects of the run: auras on units through their buffs, and skill effects kept at 50.</summary>
    private sealed class Showcase(List<NormalControl> units)
    {
        private readonly List<ISkillEffect> effects = [];
        private string? only;

        public int Auras300 { get; private set; }

        public int Live => effects.Count;

        // Three auras on each of 100 units: 1019 in front, 2016 behind, 1033's alternating one.
        public void Auras()
        {
            var mgr = SkillEffectMgr.Instance;
            for (var i = 0; i < 100 && i < units.Count; i++)
            {
                var unit = BuffMgr.Instance.AddBuff(units[i], new SkillBuffEffectParamters { buffType = BuffType.add_def, continueTime = 1e6f, paramters = [0f] })!;
                foreach (var name in new[] { "buff_def_up", "buff_shield", "buff_haste_swap" })
                {
                    if (mgr.Create_Buff_Debuff_Effect(unit, true, name) is { } aura)
                    {
                        unit.effects.Add(aura);
                        Auras300++;
                    }
                }
            }
        }

        /// <summary>Keeps 50 skill effects alive (or, for a screenshot, only the kind asked for).</summary>
        public void Renew()
        {
            effects.RemoveAll(e => e.isDead);
            var mgr = SkillEffectMgr.Instance;
            var i = effects.Count;
            while (effects.Count < 50)
            {
                var kind = only ?? (i % 4) switch { 0 => "single", 1 => "area", 2 => "lizipao", _ => "chain" };
                var unit = units[(i * 7) % units.Count];
                var at = unit.Transform.Position;
                ISkillEffect? made = kind switch
                {
                    "single" => mgr._CreateSingleEffect(at, SkillEffectMgr.SkillFolder, "thunder_strike", unit, false),
                    "area" => mgr._CreateSkillAreanEffectV2(at, true, SkillEffectMgr.SkillFolder, "holy_blast", false, true, [6f, 6f]),
                    "lizipao" => Cannon(mgr, i),
                    "chain" => mgr.CreateChianEffect("chain_lightning", at, units[(i * 13 + 5) % units.Count].Transform.Position, 20f),
                    _ => null,
                };
                if (made is null || kind == "auras")
                {
                    break;
                }

                effects.Add(made);
                i++;
            }
        }

        // A particle cannon from the skill muzzles of one of the heroes.
        private SkillLiZiPaoEffect? Cannon(SkillEffectMgr mgr, int i)
        {
            var heroes = units.OfType<HeroControl>().ToList();
            var hero = heroes[i % heroes.Count];
            var skill = new ISkill(hero, hero.fightData, new SkillDataV2 { skillIndex = 1 });
            return mgr.CreateLiZiPaoEffect(skill, 1);
        }

        public void Only(string kind)
        {
            only = kind;
            foreach (var effect in effects)
            {
                effect.Cancel(ISkillEffect.DeadCause.force);
            }

            effects.Clear();
            var showAuras = kind == "auras";
            foreach (var effect in SkillEffectMgr.Instance.effects)
            {
                if (effect is Buff_Or_DeBuffEffect { fx: { } fx })
                {
                    fx.SetActive(showAuras);
                }
            }
        }

        // The camera close on the first armies so the effects read at a glance.
        public void Zoom(Camera camera)
        {
            var at = units[0].Transform.Position;
            camera.Transform.Position = new Vector3(at.X + 4f, at.Y, -10f);
            camera.OrthographicSize = 9f;
        }
    }
}
