using System.Globalization;
using Client.Foundation;
using Client.Launch;
using Engine.Core;
using LaunchComponent = Client.Launch.Launch;

namespace App;

/// <summary>
/// Reports the launch's phases as they end (the update with its counts, the hand-over to the script), and once the
/// launch has handed control to the script, takes the launch scene down, fills the table pools and shows the
/// picture and sound from the files the update installed (the picture only while no battle is on). Once per launch.
/// </summary>
internal sealed class AfterHandOver : Component
{
    public LaunchComponent? launch;

    private bool updateReported;

    /// <summary>True once the follow-up ran.</summary>
    public bool Done { get; private set; }

    /// <summary>The update's phase line: the edition it reached, the files it lists and what it downloaded.</summary>
    public static string UpdateLine(LevelVersion update)
    {
        ArgumentNullException.ThrowIfNull(update);
        return string.Create(
            CultureInfo.InvariantCulture,
            $"Update: edition {update.netVersion}, {update.localVerDataDic.Count} files installed, {update.downVerDataList.Count} downloaded ({LevelVersion.GetNeedDownSize(update.downVerDataList)} KB)");
    }

    private SceneObject? picture;

    protected override void Update()
    {
        if (Done)
        {
            picture?.SetActive(Client.Battle.Model.ArmyManager.Current is null);
            return;
        }

        if (launch is null)
        {
            return;
        }

        if (!updateReported && launch.Pipeline is { keepWaiting: false } update)
        {
            updateReported = true;
            RunReport.Line(update.LastError is { } error ? "Update failed: " + error : UpdateLine(update));
        }

        if (!launch.HandedOver)
        {
            return;
        }

        Done = true;
        LaunchScene.Clear();
        RunReport.Line(string.Create(
            CultureInfo.InvariantCulture,
            $"Script: handed over to {LaunchComponent.GameMainTypeName} ({ScriptRuntimeManager.appdomain?.LoadedTypes.Count ?? 0} script types)"));
        TableStart.Run();
        picture = InstalledShowcase.Add();
    }
}
