/*
 * Builds a complete sample battle in its constructor and takes it down in Dispose, so a test only
 * starts the driver and steps frames. The constructor begins the script-side level, prepares the
 * data and resource pools, loads the record, then spawns ships and armies. StepUntil advances the
 * host, and StateHash condenses the outcome so that two runs can be compared. Much of the state is
 * static, so one run must be disposed before the next is built.
 */
using System.Globalization;
using System.Text;
using Client.Battle.Model;
using Client.Battle.Skills;
using Client.Foundation;
using Engine.Core;
using static Client.Tests.ScriptHost.ScriptSample;

namespace Client.Tests.Battle;

/// <summary>
/// The sample battle record built, spawned on both sides with its ships and driven the way the script drives it:
/// <see cref="ArmyManager.mUpdate"/> once a frame, here from a test-only component that also strikes.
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
        // The seed is used twice, here for the skills and below for the attacker's own generator;
        // both must be fixed for a repeatable battle.
        SkillManager.Instance.SetSeed(seed);
        var shared = GlobalShareFightData.Instance;
        shared.InitFightData(BattleFixture.SampleRecord());
        var spawner = ScriptRuntimeManager.appdomain!.GetType("ResourcesInstantiateManager")!;
        new SceneObject("ResourcesInstantiateManager").AddComponent(spawner);
        Driver = new SceneObject("ArmyManager").AddComponent<ArmyManager>();
        Driver.SpawnShip([shared.leftMotherShip!, shared.rightMotherShip!]);
        // Runs when the record is loaded and the ships exist but no army does, so a test can still
        // damage the data or create objects in advance.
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

    /// <summary>
    /// Counts finished staggered entrances: 1 after the left side, 2 after the right. It stays 0
    /// when the armies are spawned at once.
    /// </summary>
    public int Entered { get; private set; }

    public static object?[]? LastSwitchArgs(object manager) => (object?[]?)ScriptRuntimeManager.Invoke(manager, [Field("lastSwitchArgs")]);

    /// <summary>Steps 30 fps frames until the condition holds; false after <paramref name="limit"/> frames.</summary>
    public bool StepUntil(Func<bool> done, int limit)
    {
        // The condition is tested before each step and once more after the last, so a condition
        // that never holds steps exactly limit frames.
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
                // The R format keeps floats exact and the invariant culture keeps the text the
                // same on each machine, so a tiny drift changes the hash.
                text.Append(CultureInfo.InvariantCulture, $"{unit.Name}|{unit.fightData?.dqxl:R}|{unit.fsm?.curStateName}|{p.X:R},{p.Y:R}|{unit.curBaseRenderOrder};");
            }

            // Separates the two lists, so a unit moving from living to dying alters the hash even
            // if its own values do not.
            text.Append('#');
        }

        text.Append(CultureInfo.InvariantCulture, $"{Totals.leftCurHp:R}/{Totals.leftAllHp:R} {Totals.rightCurHp:R}/{Totals.rightAllHp:R}");
        return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    public void Dispose()
    {
        // The script level is finished while the host still exists; then the shared statics are
        // replaced, and the fixture goes last.
        ScriptRuntimeManager.Invoke(LevelManager, [Method("Finish")]);
        GlobalShareFightData.Instance = null;
        CurLevelResPool.Instance = new CurLevelResPool();
        BattleContent.Release();
        Fixture.Dispose();
    }
}
