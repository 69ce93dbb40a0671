using System.Globalization;
using System.Text;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Battle.Skills;
using Client.Foundation;
using Engine.Core;
using Engine.Headless;
using Engine.Messaging;
using static Client.Tests.ScriptHost.ScriptSample;

namespace Client.Tests.Battle;

/// <summary>
/// The sample battle record built, spawned on both sides with its ships and driven the way the script drives it:
/// <see cref="ArmyManager.mUpdate"/> once a frame, here from a test-only component that also strikes. <see cref="Play"/>
/// instead plays the whole battle through the sample script's level states.
/// </summary>
internal sealed class SampleBattleRun : IDisposable
{
    public const string LevelManager = "com.tamvero.battlemodule.CurLevelManager";

    public SampleBattleRun(int seed, bool staggered = false, Action? beforeSpawn = null)
    {
        Fixture = new BattleFixture();
        BattleContent.Serve();
        ScriptRuntimeManager.Invoke(LevelManager, [Method("Begin")]);
        Manager = HotCurLevelManager.current!;
        Totals = BattleFixture.Totals();
        mDataPool.Instance!.SwitchState(CurDataPoolState.fight);
        CurLevelResPool.Instance = new CurLevelResPool();
        CurLevelResPool.Instance.Init();
        SkillManager.Instance.SetSeed(seed);
        var shared = GlobalShareFightData.Instance;
        shared.InitFightData(BattleFixture.SampleRecord());
        var spawner = ScriptRuntimeManager.appdomain!.GetType("ResourcesInstantiateManager")!;
        new SceneObject("ResourcesInstantiateManager").AddComponent(spawner);
        Driver = new SceneObject("ArmyManager").AddComponent<ArmyManager>();
        Driver.SpawnShip([shared.leftMotherShip!, shared.rightMotherShip!]);
        beforeSpawn?.Invoke();
        if (staggered)
        {
            // One entrance at a time: the defender enters when the attacker stands.
            Driver.SpawnArmyAsync(SideType.Left, [.. shared.leftArmyData], () =>
            {
                Entered++;
                Driver.SpawnArmyAsync(SideType.Right, [.. shared.rightArmyData], () => Entered++);
            });
        }
        else
        {
            Driver.SpawnArmys(SideType.Left, [.. shared.leftArmyData]);
            Driver.SpawnArmys(SideType.Right, [.. shared.rightArmyData]);
        }

        Attacker = new SceneObject("TestAttacker").AddComponent<TestAttacker>();
        Attacker.Driver = Driver;
        Attacker.Random = new Random(seed);
    }

    public BattleFixture Fixture { get; }

    public object Manager { get; }

    public BattleBothHpModel Totals { get; }

    public ArmyManager Driver { get; }

    public TestAttacker Attacker { get; }

    public int Entered { get; private set; }

    public static object?[]? LastSwitchArgs(object manager) => (object?[]?)ScriptRuntimeManager.Invoke(manager, [Field("lastSwitchArgs")]);

    /// <summary>Steps 30 fps frames until the condition holds; false after <paramref name="limit"/> frames.</summary>
    public bool StepUntil(Func<bool> done, int limit)
    {
        for (var i = 0; i < limit; i++)
        {
            if (done())
            {
                return true;
            }

            Fixture.Host.Step(1f / 30f);
        }

        return done();
    }

    /// <summary>Every unit's name, HP, state, place and draw order, living then dying, and the side totals.</summary>
    public string StateHash()
    {
        var text = new StringBuilder();
        foreach (var list in new[] { Driver.normalList, Driver.readyDeadNormalList })
        {
            foreach (var unit in list)
            {
                var p = unit.Transform.Position;
                text.Append(CultureInfo.InvariantCulture, $"{unit.Name}|{unit.fightData?.dqxl:R}|{unit.fsm?.curStateName}|{p.X:R},{p.Y:R}|{unit.curBaseRenderOrder};");
            }

            text.Append('#');
        }

        text.Append(CultureInfo.InvariantCulture, $"{Totals.leftCurHp:R}/{Totals.leftAllHp:R} {Totals.rightCurHp:R}/{Totals.rightAllHp:R}");
        return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    public void Dispose()
    {
        ScriptRuntimeManager.Invoke(LevelManager, [Method("Finish")]);
        GlobalShareFightData.Instance = null;
        CurLevelResPool.Instance = new CurLevelResPool();
        BattleContent.Release();
        Fixture.Dispose();
    }

    /// <summary>Runs the whole battle in a fresh headless world; <paramref name="afterEnd"/> frames run past the level end.</summary>
    public static Played Play(int seed, int afterEnd = 90, Action<Played>? tamper = null) => Played.Play(seed, afterEnd, tamper);

    /// <summary>
    /// The sample battle played headless at 30 frames a second from "StartFight" until the level has ended and the
    /// bodies are gone, with the sample script's level states ticking it. Needs the sample tables and script loaded.
    /// </summary>
    internal sealed class Played
    {

        public const string EndState = "HotFix_Project.Battle.Level.EndLevelState";
        private const int FrameCap = 30 * 600;

        public int Frames { get; private set; }

        public int EndFrame { get; private set; } = -1;

        public int Hits { get; private set; }

        public int Crits { get; private set; }

        public int Dodges { get; private set; }

        public SideType? Winner { get; private set; }

        public int EndEntries { get; private set; }

        public object?[]? EndArgs { get; private set; }

        public ArmyManager Driver { get; private set; } = null!;

        public List<NormalControl> Units { get; } = [];

        public Dictionary<string, float> DamageByHero { get; } = [];

        /// <summary>Runs the whole battle in a fresh headless world; <paramref name="afterEnd"/> frames run past the level end.</summary>
        public static Played Play(int seed, int afterEnd = 90, Action<Played>? tamper = null)
        {
            var run = new Played();
            TimerScheduler.Default.Clear();
            using var host = HeadlessHost.Start();
            ScriptRuntimeManager.Invoke(LevelManager, [Method("Begin")]);
            ScriptRuntimeManager.Invoke(EndState, [Property("Entered", 0)]);
            mPopEntryManagerV2.Instance = new mPopEntryManagerV2();
            CurLevelStateManagerV2.Instance = null;
            var setup = new GlobalShareFightData();
            GlobalShareFightData.Instance = setup;
            setup.InitFightData(BattleFixture.SampleRecord());
            run.Driver = BattleSceneBuilder.Build(setup, seed);
            foreach (var side in run.Driver.sides)
            {
                foreach (var army in side.allArmyList)
                {
                    run.Units.AddRange(army.nomalControlList);
                }
            }

            tamper?.Invoke(run);
            var flow = CurLevelStateManagerV2.Instance!;
            flow.EnterDefaultState();
            host.StepFrames(1);
            Messenger.Broadcast(FixNotiConst.Fight_StartFight);
            while (run.Frames < FrameCap && (run.EndFrame < 0 || run.Frames < run.EndFrame + afterEnd))
            {
                host.StepFrames(1);
                flow.Update();
                run.Frames++;
                run.Count();
                if (run.EndFrame < 0 && Entered() > 0)
                {
                    run.EndFrame = run.Frames;
                }
            }

            run.EndEntries = Entered();
            run.EndArgs = (object?[]?)ScriptRuntimeManager.Invoke(HotCurLevelManager.current!, [Field("lastSwitchArgs")]);
            run.Winner = run.Driver.sides[0].allArmyList.Count > 0 ? SideType.Left : run.Driver.sides[1].allArmyList.Count > 0 ? SideType.Right : null;
            foreach (var unit in run.Units)
            {
                if (unit.fightData is HeroData hero)
                {
                    run.DamageByHero[hero.heroName ?? hero.heroId.ToString(CultureInfo.InvariantCulture)] = hero.TotalDamage;
                }
            }

            return run;
        }

        /// <summary>Winner, duration, hits, criticals, dodges and damage per hero, one line each.</summary>
        public string Summary()
        {
            var text = new StringBuilder();
            text.Append(CultureInfo.InvariantCulture, $"winner {Winner}\nduration {EndFrame / 30f:0.000} s\nhits {Hits}\ncriticals {Crits}\ndodges {Dodges}\n");
            foreach (var (name, damage) in DamageByHero.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                text.Append(CultureInfo.InvariantCulture, $"damage {name} {damage:0.0}\n");
            }

            return text.ToString();
        }

        /// <summary>Every unit's name, state, HP and position, hashed.</summary>
        public string StateHash()
        {
            var text = new StringBuilder();
            foreach (var unit in Units)
            {
                var p = unit.Transform.Position;
                text.Append(CultureInfo.InvariantCulture, $"{unit.Name}|{unit.fsm?.curStateName}|{unit.fightData?.dqxl:0.###}|{p.X:0.###},{p.Y:0.###};");
            }

            return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
        }

        private static int Entered() => (int)ScriptRuntimeManager.Invoke(EndState, [Property("Entered")])!;

        private void Count()
        {
            var numbers = mPopEntryManagerV2.Instance;
            foreach (var entry in numbers.Entries)
            {
                switch (entry.Kind)
                {
                    case PopEntryType.beNormalAttacked:
                        Hits++;
                        break;
                    case PopEntryType.beNormalBaoJiAttacked:
                        Hits++;
                        Crits++;
                        break;
                    case PopEntryType.shanbi:
                        Hits++;
                        Dodges++;
                        break;
                }
            }

            numbers.ClearEntries();
        }
    }
}
