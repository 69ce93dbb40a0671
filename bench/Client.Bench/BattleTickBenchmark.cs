/*
 * Measures the battle model on a headless engine. Setup loads sample tables, installs the global
 * managers, then builds the armies of both sides under one ArmyManager and hangs buffs on their
 * units. The three benchmarks share that one battle and do not rebuild it, so state left by one
 * call is there for the next. Cleanup disposes the host and also resets the table sources.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Battle.Skills;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;

namespace Client.Bench;

/// <summary>
/// The battle's per-frame model work against the 33 ms frame budget of 30 fps: one driver tick of 18 armies x 7 units
/// plus 30 summoned units (goal: under 1 ms), the draw-order pass of those units, and 2,000 blows in one frame with
/// 500 buff units present (goal: under 2 ms); 0 bytes allocated per tick.
/// </summary>
[MemoryDiagnoser]
public class BattleTickBenchmark
{
    private const int Blows = 2000;
    private HeadlessHost? host;
    private ArmyManager? driver;
    private NormalControl[] units = [];
    private FightData? attackerData;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Start();
        Log.WriteToConsole = false;
        TableBenchData.ServeSampleTables();
        HotFix_Project.TableLoader.LoadAll();
        BuffMgr.Instance = new BuffMgr();
        DebuffMgr.Instance = new DebuffMgr();
        mPopEntryManagerV2.Reset();
        driver = new SceneObject("ArmyManager").AddComponent<ArmyManager>();
        for (var a = 0; a < 18; a++)
        {
            var side = (SideType)(a % 2);
            // Fills nine cells per side, rows 0 to 2, with Left in columns 0 to 2 and the other
            // side in 6 to 8. For a = 8 the row is 8 / 2 % 3 = 1 and the column offset 8 / 6 = 1.
            Army(side, a / 2 % 3, a / 6 + (side == SideType.Left ? 0 : 6), 7, false);
        }

        for (var s = 0; s < 6; s++)
        {
            // Six armies of five give the 30 summoned units. Each s yields a different pair of
            // side and row, and column 4 lies outside the columns used above.
            Army((SideType)(s % 2), s % 3, 4, 5, true);
        }

        // Copied after the last army is built, so the benchmarks index a fixed array rather than
        // the driver's own list.
        units = [.. driver.normalList];

        // 500 buff units: most of kinds the intake does not ask for, some it does (reductions), spread over the units.
        for (var b = 0; b < 500; b++)
        {
            // Every tenth buff is 1054, 50 in all; the others follow b, so b = 57 gives 3017.
            var id = b % 10 == 0 ? 1054 : 3000 + (b % 40);
            BuffMgr.Instance.AddBuff(units[b % units.Length], new SkillBuffEffectParamters { buffType = (BuffType)id, paramters = [0.1f] });
        }

        attackerData = units[0].fightData;
        driver.StartDriver();
        // Two frames run here so that their start-up work stays out of the measurements.
        host.StepFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        Client.Foundation.TableSources.Reset();
    }

    [Benchmark]
    public void DriverTick() => driver!.mUpdate();

    [Benchmark]
    public void DrawOrderPass() => driver!.UpdateOrder(0.31f);

    [Benchmark]
    public void BlowsInOneFrame()
    {
        var attacker = units[0];
        for (var i = 0; i < Blows; i++)
        {
            // Targets go round the whole array, so at i = 0 units[0] strikes itself. The two kinds
            // of blow alternate, 1,000 of each per call.
            var target = units[i % units.Length];
            if (i % 2 == 0)
            {
                target.BeNormalAttacked(attacker, attackerData!, NormalControl.BeAttackedSource.normalAttackAnim, CurMultiplyState.Normal, 1f);
            }
            else
            {
                target.BeSkillAttacked(attacker, attackerData!, 1f, ShuXingType.guangshu);
            }
        }

        // Emptied at the end of each call so that entries do not pile up over repeated calls.
        mPopEntryManagerV2.Instance.ClearEntries();
    }

    private void Army(SideType side, int row, int col, int size, bool summoned)
    {
        var army = driver!.sides[(int)side].SpawnArmyControlV2(row, col);
        army.armyData = new ArmyData(side == SideType.Left ? 0 : 8, side, 1001) { isCreateByZhaoHuanSkill = summoned };
        army.MakeFSM();
        for (var i = 0; i < size; i++)
        {
            var obj = new SceneObject(army.Name + ":" + i);
            obj.Transform.Position = army.Transform.Position + new Vector3(i * 0.3f, -i * 0.2f, 0f);
            var graphic = new SceneObject("graphic");
            graphic.Transform.SetParent(obj.Transform, false);
            var renderer = new SceneObject("renderer");
            renderer.Transform.SetParent(graphic.Transform, false);
            renderer.AddComponent<SpriteRenderer>().SortingLayerName = "Army";
            // Only the first unit of an army that is not summoned is a hero.
            var unit = i == 0 && !summoned ? obj.AddComponent<HeroControl>() : obj.AddComponent<NormalControl>();
            unit.layerMgr = obj.AddComponent<CFX_LayerMgr>();
            army.AddFighter(unit);
            var data = new FightData();
            data.AddProp(BaseFightProp.side_Type, side);
            data.AddProp(FightProp.hp, 1e7f);
            data.AddProp(FightProp.hpLimit, 1e7f);
            data.AddProp(FightProp.huiFuAdd, 0f);
            data.AddProp(FightProp.atk, 100f);
            data.AddProp(FightProp.move_speed, 3f);
            data.AddProp(FightProp.atk_speed, 1f);
            data.AddProp(FightProp.aiType, AIType.JinZhang);
            data.AddProp(BaseFightProp.shuXing_Type, ShuXingType.shiti);
            unit.Init(army, data);
        }
    }
}
