using System.Globalization;
using System.Numerics;
using System.Text;
using Client.Battle.Model;
using Client.Foundation;
using Engine.Core;
using Engine.Rendering;

namespace App;

/// <summary>
/// The sample battle on its own: the script domain and the tables, the sample battle record built into both sides
/// with their ships, the driver started and run once a frame as the script runs it, and a camera on the lane.
/// </summary>
internal static class BattleScene
{
    public const string LevelManager = "com.tamvero.battlemodule.CurLevelManager";
    public const string SampleRecord = "HotFix_Project.Battle.SampleBattle";

    /// <summary>The built-in copy of the script assembly: the battle alone runs without the launch and its update.</summary>
    public static string BuiltInScriptPath => Path.Combine(Application.StreamingAssetsPath, "HotUpdate", ScriptRuntimeManager.dllPath);

    /// <summary>Builds the battle; false (logged) when the script or the record is missing.</summary>
    public static bool Build()
    {
        if (!LoadScript())
        {
            return false;
        }

        // The start-up settings (language edition and the like) live on the launch object, as in a normal start.
        var launch = SceneObject.Find(LaunchStart.LaunchObjectName) ?? new SceneObject(LaunchStart.LaunchObjectName);
        if (launch.GetComponent<GameMainConfig>() == null)
        {
            launch.AddComponent<GameMainConfig>();
        }

        TableStart.Run();
        ScriptRuntimeManager.Invoke(LevelManager, [new InvokeStack("Begin", InvokeType.Method)]);
        var hub = new SceneObject("mDataPool").AddComponent<mDataPool>();
        hub.battleBothHpModel = new BattleBothHpModel();
        hub.SwitchState(CurDataPoolState.fight);
        CurLevelResPool.Instance.Init();
        var record = ScriptRuntimeManager.Invoke(SampleRecord, [new InvokeStack("Record", InvokeType.Property)]);
        if (record is null)
        {
            Log.Error("The script has no sample battle record (" + SampleRecord + ".Record); no battle.");
            return false;
        }

        var shared = GlobalShareFightData.Instance;
        try
        {
            shared.InitFightData(record);
        }
        catch (Exception e)
        {
            Log.Exception(e, "the sample battle record");
            return false;
        }

        if (ScriptRuntimeManager.appdomain!.GetType("ResourcesInstantiateManager") is { } spawner)
        {
            new SceneObject("ResourcesInstantiateManager").AddComponent(spawner);
        }

        var driver = new SceneObject("ArmyManager").AddComponent<ArmyManager>();
        driver.SpawnShip([shared.leftMotherShip!, shared.rightMotherShip!]);
        driver.SpawnArmys(SideType.Left, [.. shared.leftArmyData]);
        driver.SpawnArmys(SideType.Right, [.. shared.rightArmyData]);
        driver.StartDriver();
        driver.SceneObject.AddComponent<BattleLoop>().Driver = driver;
        AddCamera(driver);
        Log.Info("Battle: " + driver.allArmyControlList.Count + " armies, " + driver.normalList.Count + " units.");
        return true;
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

    private static bool LoadScript()
    {
        try
        {
            ScriptRuntimeManager.appdomain = null;
            ScriptRuntimeManager.InstanceAppDomain(File.ReadAllBytes(BuiltInScriptPath), null);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("The script assembly could not be loaded (" + e.GetType().Name + ": " + e.Message + "); no battle.");
            return false;
        }
    }

    // The camera frames every unit with a margin.
    private static void AddCamera(ArmyManager driver)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var unit in driver.normalList)
        {
            var p = unit.Transform.Position;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        if (driver.normalList.Count == 0)
        {
            min = max = Vector2.Zero;
        }

        var centre = (min + max) / 2f;
        var camera = new SceneObject("Main Camera");
        camera.Transform.Position = new Vector3(centre.X, centre.Y, -10f);
        var cam = camera.AddComponent<Camera>();
        var aspect = Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 16f / 9f;
        cam.OrthographicSize = MathF.Max((max.Y - min.Y) / 2f, (max.X - min.X) / 2f / aspect) + 3f;
        cam.BackgroundColor = new Color(0.12f, 0.16f, 0.12f);
    }

    /// <summary>The script's per-frame call of the driver.</summary>
    private sealed class BattleLoop : Component
    {
        public ArmyManager? Driver { get; set; }

        protected override void Update() => Driver?.mUpdate();
    }
}
