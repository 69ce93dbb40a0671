using System.Globalization;
using System.Numerics;
using System.Text;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Battle.Skills;
using Client.Foundation;
using Engine.Core;
using Engine.Messaging;
using Engine.Rendering;

namespace App;

/// <summary>
/// The sample battle on its own: the script's record built by the battle builder (both sides with their ships,
/// each army in its formation on the slanted grid), started with "StartFight", ticked through the script's level
/// flow every frame and traced once a second; taken cells are marked; the battle's camera rig shows it.
/// </summary>
internal static class BattleScene
{
    public const string RecordClass = "HotFix_Project.Battle.SampleBattle";
    public const string LevelManagerClass = "com.tamvero.battlemodule.CurLevelManager";

    /// <summary>Builds the battle after the script and tables are loaded; null (logged) when the record cannot be read or built.</summary>
    public static BattleTrace? Build(int seed, TextWriter? output)
    {
        var shared = new GlobalShareFightData();
        ArmyManager driver;
        try
        {
            ScriptRuntimeManager.Invoke(LevelManagerClass, [new InvokeStack("Begin", InvokeType.Method)]);
            var record = ScriptRuntimeManager.Invoke(RecordClass, [new InvokeStack("Record", InvokeType.Property)]);
            if (record is null)
            {
                Log.Error("The sample battle record " + RecordClass + " is not in the script.");
                return null;
            }

            shared.InitFightData(record);
            driver = BattleSceneBuilder.Build(shared, seed);
        }
        catch (Exception e)
        {
            Log.Exception(e, "sample battle set-up");
            return null;
        }

        // Nobody taps in the sample battle: the player's ship casts its rotation by itself as well.
        foreach (var ship in driver.motherShips)
        {
            if (ship.motherShipData is { } data)
            {
                data.curMotherShipMode = GameDataManager.CurMotherShipMode.auto;
            }
        }

        var trace = driver.SceneObject.AddComponent<BattleTrace>();
        trace.Output = output;
        SkillManager.Instance.Trace = trace.WriteLine;
        Messenger.Broadcast(FixNotiConst.Fight_StartFight);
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
                text.Append(CultureInfo.InvariantCulture, $"{SortingLayers.NameOf(draw.Layer)}\t{draw.Order}\t{draw.Origin.Y:R}\t{draw.ObjectName}\n");
            }

            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text.ToString());
        };
    }
}
