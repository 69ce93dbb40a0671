using Engine.Core;
using LaunchComponent = Client.Launch.Launch;

namespace App;

/// <summary>
/// Once the launch has handed control to the script, fills the table pools and shows the launch picture and sound
/// from the files the update installed. Once per launch.
/// </summary>
internal sealed class AfterHandOver : Component
{
    public LaunchComponent? launch;

    /// <summary>True once the follow-up ran.</summary>
    public bool Done { get; private set; }

    protected override void Update()
    {
        if (Done || launch is not { HandedOver: true })
        {
            return;
        }

        Done = true;
        TableStart.Run();
        InstalledShowcase.Add();
    }
}
