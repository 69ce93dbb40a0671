using Engine.Core;
using LaunchComponent = Client.Launch.Launch;

namespace App;

/// <summary>
/// Once the launch has handed control to the script, takes the launch scene down, fills the table pools and shows
/// the picture and sound from the files the update installed (the picture only while no battle is on). Once per launch.
/// </summary>
internal sealed class AfterHandOver : Component
{
    public LaunchComponent? launch;

    /// <summary>True once the follow-up ran.</summary>
    public bool Done { get; private set; }

    private SceneObject? picture;

    protected override void Update()
    {
        if (Done)
        {
            picture?.SetActive(Client.Battle.Model.ArmyManager.Current is null);
            return;
        }

        if (launch is not { HandedOver: true })
        {
            return;
        }

        Done = true;
        LaunchScene.Clear();
        TableStart.Run();
        picture = InstalledShowcase.Add();
    }
}
