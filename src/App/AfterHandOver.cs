using System.Globalization;
using Client.Foundation;
using Client.Launch;
using Engine.Core;
using LaunchComponent = Client.Launch.Launch;

namespace App;

/// <summary>
/// Reports the launch's phases as they end (the update with its counts, the hand-over to the script). When the update
/// has installed its files, the launch scene shows the picture and sound taken from them; once the launch has handed
/// control to the script, it takes the launch scene down (that picture included) and fills the table pools. Once per launch.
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

    protected override void Update()
    {
        if (Done || launch is null)
        {
            return;
        }

        if (!updateReported && launch.Pipeline is { keepWaiting: false } update)
        {
            updateReported = true;
            RunReport.Line(update.LastError is { } error ? "Update failed: " + error : UpdateLine(update));
            if (update.LastError is null)
            {
                // Drawn by the launch scene, so the hand-over takes it down with the rest of the launch's pictures.
                LaunchScene.Adopt(InstalledShowcase.Add());
            }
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
    }
}
