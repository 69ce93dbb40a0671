using System.Globalization;
using System.Numerics;
using System.Text;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Battle.Skills;
using Client.Foundation;
using Engine.Core;
using Engine.Rendering;

namespace App;

/// <summary>
/// The sample battle on its own: the script's record built into both sides with their ships by the driver, each
/// army in its formation on the slanted grid, driven every frame and traced once a second; the grid is drawn as
/// lines, taken cells as marks, and the camera frames every unit.
/// </summary>
internal static class BattleScene
{
    public const string RecordClass = "HotFix_Project.Battle.SampleBattle";
    public const string LevelManagerClass = "com.tamvero.battlemodule.CurLevelManager";

    /// <summary>Builds the battle after the script and tables are loaded; null (logged) when the record cannot be read or built.</summary>
    public static BattleTrace? Build(int seed, TextWriter? output)
    {
        SkillManager.Instance = new SkillManager();
        SkillManager.Instance.SetSeed(seed);
        BuffMgr.Instance = new BuffMgr();
        DebuffMgr.Instance = new DebuffMgr();
        var shared = GlobalShareFightData.Instance = null;
        try
        {
            ScriptRuntimeManager.Invoke(LevelManagerClass, [new InvokeStack("Begin", InvokeType.Method)]);
            var record = ScriptRuntimeManager.Invoke(RecordClass, [new InvokeStack("Record", InvokeType.Property)]);
            if (record is null)
            {
                Log.Error("The sample battle record " + RecordClass + " is not in the script.");
                return null;
            }

            shared = GlobalShareFightData.Instance;
            shared.InitFightData(record);
        }
        catch (Exception e)
        {
            Log.Exception(e, "sample battle set-up");
            return null;
        }

        var hub = new SceneObject("mDataPool").AddComponent<mDataPool>();
        hub.battleBothHpModel = new BattleBothHpModel();
        hub.SwitchState(CurDataPoolState.fight);
        CurLevelResPool.Instance.Init();
        var grid = new SceneObject("mMapModel").AddComponent<mMapModel>();
        grid.Init();
        BattleGridView.Add();
        if (ScriptRuntimeManager.appdomain?.GetType("ResourcesInstantiateManager") is { } spawner)
        {
            new SceneObject("ResourcesInstantiateManager").AddComponent(spawner);
        }

        var driver = new SceneObject("ArmyManager").AddComponent<ArmyManager>();
        try
        {
            driver.SpawnShip([shared.leftMotherShip!, shared.rightMotherShip!]);
            driver.SpawnArmys(SideType.Left, [.. shared.leftArmyData]);
            driver.SpawnArmys(SideType.Right, [.. shared.rightArmyData]);
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or InvalidCastException)
        {
            Log.Exception(e, "sample battle set-up");
            return null;
        }

        foreach (var unit in driver.normalList)
        {
            unit.solider_Meta_Info ??= unit is HeroControl ? LayoutProfiles.ForHero() : LayoutProfiles.Soldier(unit.fightData?.ai_Type ?? AIType.JinZhang);
            NoAmmunition(unit.fightData);
        }

        driver.StartDriver();
        AddCamera(driver);
        Log.Info("Battle: " + driver.allArmyControlList.Count + " armies, " + driver.normalList.Count + " units.");
        var trace = driver.SceneObject.AddComponent<BattleTrace>();
        trace.Output = output;
        return trace;
    }

    /// <summary>Writes each draw of the frame as "layer order y name" lines, back to front, when the frame is rendered.</summary>
    public static void WriteDrawListOnNextFrame(string path)
    {
        RenderSystem.FrameObserver = draws =>
        {
            RenderSystem.FrameObserver = null;
            var text = new StringBuilder();
            foreach (var draw in draws)
            {
                text.Append(CultureInfo.InvariantCulture, $"{SortingLayers.NameOf(draw.Layer)}\t{draw.Order}\t{draw.World.M42:R}\t{draw.ObjectName}\n");
            }

            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text.ToString());
        };
    }

    // Strikes here are gestures without shots, so support units carry nothing to spend and never turn melee.
    private static void NoAmmunition(FightData? data)
    {
        if (data?.GetProp<int>(FightProp.daoYaoNum) is { } ammunition)
        {
            ammunition.Value = 0;
        }
    }

    // The camera frames every unit with a margin.
    private static void AddCamera(ArmyManager driver)
    {
        driver.UnitBounds(out var min, out var max);
        var centre = (min + max) / 2f;
        var camera = new SceneObject("Main Camera");
        camera.Transform.Position = new Vector3(centre.X, centre.Y, -10f);
        var cam = camera.AddComponent<Camera>();
        var aspect = Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 16f / 9f;
        cam.OrthographicSize = MathF.Max((max.Y - min.Y) / 2f, (max.X - min.X) / 2f / aspect) + 3f;
        cam.BackgroundColor = new Color(0.12f, 0.16f, 0.12f);
    }
}
