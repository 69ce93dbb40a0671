using System.Numerics;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Battle.Skills;
using Client.Foundation;
using Engine.Core;
using Engine.Rendering;

namespace App;

/// <summary>
/// The sample battle on its own: the script's 3-vs-3 record spawned onto the slanted grid, each army in its
/// formation, driven every frame; the grid is drawn as lines, units as coloured squares, taken cells as marks.
/// </summary>
internal static class BattleScene
{
    public const string RecordClass = "HotFix_Project.Battle.SampleBattle";
    public const string LevelManagerClass = "com.tamvero.battlemodule.CurLevelManager";

    /// <summary>Builds the battle after the script and tables are loaded; null (logged) when the record cannot be read.</summary>
    public static BattleTrace? Build(int seed, TextWriter? output)
    {
        SkillManager.Instance = new SkillManager();
        SkillManager.Instance.SetSeed(seed);
        BuffMgr.Instance = new BuffMgr();
        DebuffMgr.Instance = new DebuffMgr();
        object? record;
        try
        {
            ScriptRuntimeManager.Invoke(LevelManagerClass, [new InvokeStack("Begin", InvokeType.Method)]);
            record = ScriptRuntimeManager.Invoke(RecordClass, [new InvokeStack("Record", InvokeType.Property)]);
            if (record is null)
            {
                Log.Error("The sample battle record " + RecordClass + " is not in the script.");
                return null;
            }

            GlobalShareFightData.Instance = null;
            GlobalShareFightData.Instance.InitFightData(record);
        }
        catch (Exception e)
        {
            Log.Exception(e, "sample battle set-up");
            return null;
        }

        AddCamera();
        var hub = new SceneObject("mDataPool").AddComponent<mDataPool>();
        hub.battleBothHpModel = new BattleBothHpModel();
        hub.SwitchState(CurDataPoolState.fight);
        var grid = new SceneObject("mMapModel").AddComponent<mMapModel>();
        grid.Init();
        BattleGridView.Add();
        var driver = new SceneObject("ArmyManager").AddComponent<ArmyManager>();
        var data = GlobalShareFightData.Instance;
        SpawnSide(driver, SideType.Left, data.leftArmyData, data.leftHeros, data.leftSoliders);
        SpawnSide(driver, SideType.Right, data.rightArmyData, data.rightHeros, data.rightSoliders);
        driver.StartDriver();
        var trace = driver.SceneObject.AddComponent<BattleTrace>();
        trace.Output = output;
        return trace;
    }

    private static void AddCamera()
    {
        var camera = new SceneObject("Main Camera");
        camera.Transform.Position = new Vector3(60f, 15f, -10f);
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = 40f;
        cam.BackgroundColor = new Color(0.08f, 0.1f, 0.12f);
    }

    private static void SpawnSide(ArmyManager driver, SideType side, List<ArmyData> armies, Dictionary<int, HeroData> heroes, Dictionary<int, List<FightData>> soldiers)
    {
        var sideControl = driver.sides[(int)side];
        foreach (var data in armies)
        {
            if (!heroes.TryGetValue(data.index, out var hero))
            {
                Log.Error("army " + data.index + " of side " + side + " has no hero record; skipped");
                continue;
            }

            var squad = soldiers.TryGetValue(data.index, out var list) ? list : [];
            var army = sideControl.SpawnArmyControlV2(data.init_rowIndex, data.init_columnIndex);
            army.armyData = data;
            var map = ArmyMap.Create(army, side, squad.Count);
            var heroUnit = Unit<HeroControl>(army.Name + ":" + hero.heroId + ":" + hero.heroName, map.AssignPosForHero(side).pos, side, LayoutProfiles.ForHero(), 1.4f);
            army.AddFighter(heroUnit);
            heroUnit.Init(army, hero);
            NoAmmunition(hero);
            for (var i = 0; i < squad.Count; i++)
            {
                var soldier = Unit<NormalControl>(army.Name + ":" + i, map.AssignPosForSolider(side, i).pos, side, LayoutProfiles.Soldier(squad[i].ai_Type), 0.9f);
                army.AddFighter(soldier);
                soldier.Init(army, squad[i]);
                NoAmmunition(squad[i]);
            }

            army.InitView();
        }
    }

    // Strikes here are gestures without shots, so support units carry nothing to spend and never turn melee.
    private static void NoAmmunition(FightData data)
    {
        if (data.GetProp<int>(FightProp.daoYaoNum) is { } ammunition)
        {
            ammunition.Value = 0;
        }
    }

    private static T Unit<T>(string name, Vector2 at, SideType side, Solider_Meta_Info profile, float size)
        where T : NormalControl
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(ArmyManager.Current!.soliderPool, false);
        obj.Transform.Position = new Vector3(at, 0f);
        var graphic = new SceneObject("graphic");
        graphic.Transform.SetParent(obj.Transform, false);
        var renderer = new SceneObject("renderer");
        renderer.Transform.SetParent(graphic.Transform, false);
        renderer.Transform.LocalScale = new Vector3(size, size, 1f);
        var sprite = renderer.AddComponent<SpriteRenderer>();
        sprite.Sprite = BattleGridView.Square;
        sprite.SortingLayerName = SortingLayers.Army;
        sprite.Color = side == SideType.Left ? new Color(0.3f, 0.55f, 1f) : new Color(1f, 0.35f, 0.3f);
        var unit = obj.AddComponent<T>();
        // A driver without clips: the armies meet and take their cells, and no clip event strikes.
        var driver = obj.AddComponent<SoliderAnimatorMgr>();
        driver.owner = unit;
        unit.animatorMgr = driver;
        unit.layerMgr = obj.AddComponent<CFX_LayerMgr>();
        unit.solider_Meta_Info = profile;
        unit.isFacingRight = side == SideType.Left;
        return unit;
    }
}
