using Engine.Core;

namespace Client.Foundation;

/// <summary>
/// The launch scene's settings record: feature switches, the channel type, the master host and the service addresses
/// the launch fills in. <see cref="Instance"/> is the one that woke last, else the first found in the scene.
/// </summary>
public sealed class GameMainConfig : Component
{
    private static GameMainConfig? registered;

    /// <summary>The master host: a host name or address, optionally with ":port" (port 2017 when none is given).</summary>
    public string ip = "127.0.0.1";

    /// <summary>Whether installed (downloaded) files are used and the update pipeline runs.</summary>
    public bool useHotUpdate = true;

    /// <summary>Root address of the downloadable resources; a non-empty master answer replaces it.</summary>
    public string hotURL = "";

    /// <summary>Whether the update screen shows its bar; cleared when updates are on and no root address is known.</summary>
    public bool hotShowSlider = true;

    /// <summary>Address of the account service (from the master answer).</summary>
    public string accountIp = "";

    /// <summary>Address of the server-list and pay service (from the master answer).</summary>
    public string serverListIp = "";

    /// <summary>The channel type, a <see cref="PLATFORM_TYPE"/> value.</summary>
    public int platform_type;

    /// <summary>The settings record of the launch scene, or null when there is none.</summary>
    public static GameMainConfig? Instance
    {
        get
        {
            if (registered is { IsAlive: true })
            {
                return registered;
            }

            registered = SceneObject.FindObjectOfType<GameMainConfig>();
            return registered;
        }
    }

    protected override void Awake() => registered = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(registered, this))
        {
            registered = null;
        }
    }
}
