using System.Globalization;
using System.Text;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Foundation;
using Engine.Headless;
using Engine.Messaging;
using static Client.Tests.ScriptHost.ScriptSample;

namespace Client.Tests.Battle;

/// <summary>
/// The sample battle played headless at 30 frames a second from "StartFight" until the level has ended and the
/// bodies are gone, with the sample script's level states ticking it. Needs the sample tables and script loaded.
/// </summary>
internal sealed class FightRun
{
    public const string LevelManager = "com.tamvero.battlemodule.CurLevelManager";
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

    /// <summary>The state hash taken just before a close.</summary>
    public string? Hash { get; private set; }

    public List<NormalControl> Units { get; } = [];

    public Dictionary<string, float> DamageByHero { get; } = [];

    /// <summary>
    /// Runs the whole battle in a fresh headless world; <paramref name="afterEnd"/> frames run past the level end.
    /// With <paramref name="closeAt"/> the battle is closed after that many frames (or at its end) and one more
    /// two frames run so its objects are gone and out of the frame passes.
    /// </summary>
    public static FightRun Play(int seed, int afterEnd = 90, Action<FightRun>? tamper = null, int? closeAt = null)
    {
        var run = new FightRun();
        TimerScheduler.Default.Clear();
        using var host = HeadlessHost.Start();
        BattleContent.Serve();
        try
        {
            run.PlayOn(host, seed, afterEnd, tamper, closeAt ?? int.MaxValue);
            if (closeAt is not null)
            {
                run.Hash = run.StateHash();
                BattleSceneBuilder.Close(run.Driver);
                host.StepFrames(2);
            }
        }
        finally
        {
            BattleContent.Release();
        }

        return run;
    }

    private void PlayOn(HeadlessHost host, int seed, int afterEnd, Action<FightRun>? tamper, int stopAt)
    {
        ScriptRuntimeManager.Invoke(LevelManager, [Method("Begin")]);
        ScriptRuntimeManager.Invoke(EndState, [Property("Entered", 0)]);
        mPopEntryManagerV2.Reset();
        var setup = new GlobalShareFightData();
        setup.InitFightData(BattleFixture.SampleRecord());
        Driver = BattleSceneBuilder.Build(setup, seed);
        foreach (var side in Driver.sides)
        {
            foreach (var army in side.allArmyList)
            {
                Units.AddRange(army.nomalControlList);
            }
        }

        tamper?.Invoke(this);
        var flow = CurLevelStateManagerV2.Instance!;
        host.StepFrames(1);
        Messenger.Broadcast(FixNotiConst.Fight_StartFight);
        while (Frames < FrameCap && Frames < stopAt && (EndFrame < 0 || Frames < EndFrame + afterEnd))
        {
            host.StepFrames(1);
            flow.Update();
            Frames++;
            Count();
            if (EndFrame < 0 && Entered() > 0)
            {
                EndFrame = Frames;
            }
        }

        EndEntries = Entered();
        EndArgs = (object?[]?)ScriptRuntimeManager.Invoke(HotCurLevelManager.current!, [Field("lastSwitchArgs")]);
        Winner = Driver.sides[0].allArmyList.Count > 0 ? SideType.Left : Driver.sides[1].allArmyList.Count > 0 ? SideType.Right : null;
        foreach (var unit in Units)
        {
            if (unit.fightData is HeroData hero)
            {
                DamageByHero[hero.heroName ?? hero.heroId.ToString(CultureInfo.InvariantCulture)] = hero.TotalDamage;
            }
        }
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
                case PopEntryType.beSkillAttacked:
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
