/*
 * Measures two parts of the battle code on a scene built once in Setup: the army driver's update
 * and the attack-cell queue. Setup fills two separate sets of units, the fighters that belong to
 * armies (starts) and loose askers that all aim at one target (askers). Each benchmark undoes part
 * of its own effect, by moving the fighters back or by draining the queue, because the same
 * objects serve every invocation. The busy-wait baseline turns the ratio column into a share of
 * one frame.
 */
using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Battle.Skills;
using Engine.Core;
using Engine.Headless;

namespace Client.Bench;

/// <summary>
/// The armies' behaviour against the 33 ms frame budget (a busy wait of one frame, measured in the same run):
/// one battle tick of 18 armies of 7 units searching and walking (goal: under 1 ms, 0 bytes), and 200 attack-cell
/// requests answered (goal: under 0.5 ms).
/// </summary>
[MemoryDiagnoser]
public class BattleBehaviourBenchmark
{
    private const int TicksPerSecond = 30;
    private const int Requests = 200;

    private readonly List<(NormalControl Unit, Vector3 Start)> starts = [];
    private readonly List<(NormalControl Unit, AttackSoliderStateV4 State)> askers = [];
    private HeadlessHost? host;
    private ArmyManager? driver;
    private AttackNodeAssginManager? queue;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Start();
        Log.WriteToConsole = false;
        SkillManager.Instance = new SkillManager();
        new SceneObject("map").AddComponent<mMapModel>().Init();
        driver = new SceneObject("driver").AddComponent<ArmyManager>();
        for (var side = 0; side < 2; side++)
        {
            for (var i = 0; i < 9; i++)
            {
                // Each side fills a 3 by 3 block: the second argument runs over 0 to 2 on side 0
                // and 8 down to 6 on side 1. For i = 7 that gives (1, 2) and (1, 6).
                var army = driver.sides[side].SpawnArmyControlV2(i % 3, side == 0 ? i / 3 : 8 - (i / 3));
                // Must be set before the Add calls below, which read the unit's AI type from it.
                army.armyData = Data((SideType)side, i % 2 == 0 ? AIType.JinZhang : AIType.YuanCheng);
                var map = ArmyMap.Create(army, (SideType)side, 6);
                // One hero and six soldiers make 7 units an army, so 2 sides of 9 armies hold 126.
                Add(army, map.AssignPosForHero((SideType)side).pos);
                for (var s = 0; s < 6; s++)
                {
                    Add(army, map.AssignPosForSolider((SideType)side, s).pos);
                }

                army.InitView();
            }
        }

        driver.StartDriver();
        host.Step(1f / TicksPerSecond);

        queue = AttackNodeAssginManager.Instance;
        var target = Unit("target", mMapModel.GetGridCell_Center_Position(10, 40), AIType.JinZhang);
        for (var i = 0; i < Requests; i++)
        {
            // Odd requests are ranged and stand in rows 10 to 29, even ones are melee in rows 30
            // to 37. Request 45 lands on cell (3, 15) and request 44 on (2, 34), with the target
            // at (10, 40).
            var ranged = i % 2 == 1;
            var at = mMapModel.GetGridCell_Center_Position(i % 21, ranged ? 10 + (i % 20) : 30 + (i % 8));
            var asker = Unit("asker" + i, at, ranged ? AIType.YuanCheng : AIType.JinZhang);
            asker.curEnemy = target;
            // The state is made here, so the measured loop does not pay for creating it.
            askers.Add((asker, new AttackSoliderStateV4(asker)));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Baseline = true)]
    public void FrameBudget()
    {
        // Spins instead of sleeping, since a sleep may overrun by the timer's granularity. At 30
        // ticks a second the wait is 33.3 ms, so the 1 ms goal is a ratio of about 0.03.
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalMilliseconds < 1000.0 / TicksPerSecond)
        {
        }
    }

    /// <summary>One tick of every army and unit, averaged over a second of ticks (one enemy search each).</summary>
    [Benchmark(OperationsPerInvoke = TicksPerSecond)]
    public void BattleTickSearchAndWalk()
    {
        // The result is divided by these 30 updates, so it reads as the time of one tick; the
        // reset below is timed too and spread over them. Only positions are put back, and whatever
        // else the updates changed carries over to the next invocation.
        for (var i = 0; i < TicksPerSecond; i++)
        {
            driver!.mUpdate();
        }

        // Back to the start, so every second is one of searching and walking.
        foreach (var (unit, start) in starts)
        {
            unit.Transform.Position = start;
        }
    }

    [Benchmark]
    public void TwoHundredAttackCellRequests()
    {
        // All requests are queued before any is answered, and the reported time is for the whole
        // 200, not for one.
        foreach (var (unit, state) in askers)
        {
            queue!.Request_AssginAttackNode(unit, state);
        }

        // Ends only because handleRequest takes requests off the queue; the next invocation then
        // starts with an empty one.
        while (queue!.request.Count > 0)
        {
            queue.handleRequest();
        }
    }

    private void Add(ArmyControlV2 army, Vector2 at)
    {
        var unit = Unit(army.Name + ":" + army.nomalControlList.Count, at, army.armyData!.ai_Type);
        army.AddFighter(unit);
        unit.Init(army, unit.fightData!);
        // Taken after Init, so a move made there is part of the start position.
        starts.Add((unit, unit.Transform.Position));
    }

    private static NormalControl Unit(string name, Vector2 at, AIType ai)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(at, 0f);
        new SceneObject("graphic").Transform.SetParent(obj.Transform, false);
        var unit = obj.AddComponent<NormalControl>();
        unit.animatorMgr = obj.AddComponent<SoliderAnimatorMgr>();
        unit.solider_Meta_Info = new Solider_Meta_Info();
        var data = new FightData();
        // Health starts at its limit, and the two AI types differ here only in range: 15 for
        // YuanCheng, 2 for the rest.
        data.AddProp(FightProp.hp, 100f);
        data.AddProp(FightProp.hpLimit, 100f);
        data.AddProp(FightProp.aiType, ai);
        data.AddProp(FightProp.fire_range, ai == AIType.YuanCheng ? 15f : 2f);
        data.AddProp(FightProp.move_speed, 4f);
        data.AddProp(FightProp.atk_speed, 1f);
        data.AddProp(BaseFightProp.side_Type, SideType.Left);
        unit.fightData = data;
        return unit;
    }

    private static ArmyData Data(SideType side, AIType ai)
    {
        // Created without running a constructor or field initializers, so every field not set
        // below is zero or null. Code under test that starts to read another field needs it set
        // here.
        var data = (ArmyData)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(ArmyData));
        data.sideType = side;
        data.ai_Type = ai;
        data.bingZhong_Type = ai == AIType.JinZhang ? BingZhongType.gedou : BingZhongType.sheji;
        data.searching_Area = 150f;
        data.fight_Area = 1f;
        data.max_attack_Area = 0.5f;
        return data;
    }
}
