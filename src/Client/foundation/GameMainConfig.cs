using Engine.Core;

namespace Client.Foundation;

/// <summary>
/// The settings record of a build, placed on the launch object; the values set in the launch scene hold, the
/// initialisers are what a newly placed record has. The launch fills in the service addresses. Main thread only.
/// </summary>
public sealed class GameMainConfig : Component
{
    public static GameMainConfig? m_instance;

    public float playGameCounselTime = 1.5f;
    public int chatStartLevel = 1;
    public bool isopenworld = true;
    public bool needNewGuideCombat = true;
    public bool needNewGuideSolider = true;
    public bool useHotUpdate = true;
    public bool useUILocal = true;
    public bool needCloseVIP = true;
    public bool InternalServer = true;
    public PLATFORM_TYPE platform_type = PLATFORM_TYPE.none;
    public Countries_Version countries_version = Countries_Version.Countries_China;
    public string? accountIp;
    public string? serverListIp;
    public string? hotURL;
    public bool hotShowSlider = true;
    public bool isUnameDebugServer;

    /// <summary>The script publisher's ECDSA P-256 public key (base64 SubjectPublicKeyInfo); when set, the script needs its signature.</summary>
    public string? publisherKey;

    /// <summary>The publisher's game id (UUID form), sent with the SDK logout.</summary>
    public string gameID = "00000000-0000-0000-0000-000000000000";

    /// <summary>The publisher's SDK callback host (HTTPS), where the logout address points.</summary>
    public string sdkCallbackHost = "localhost";

    /// <summary>The game's pay service host; none means <see cref="serverListIp"/>.</summary>
    public string? payHost;

    /// <summary>The pay service port of the VUQ Android channel.</summary>
    public int vuqPayPort = 2017;

    /// <summary>The pay service port of the Belsam channel; 0 is the plain HTTP default.</summary>
    public int belsamPayPort;

    /// <summary>The iOS channel's order confirmation base address ("http://host[:port]"); none means the pay service host.</summary>
    public string? iosConfirmHost;

    /// <summary>Seconds one order confirmation request may take before it counts as failed.</summary>
    public float payConfirmTimeoutSeconds = 10f;

    /// <summary>The master host ("host" or "host:port", port 2017 when none) the launch asks for the service addresses; set per build in the launch scene.</summary>
    public string ip = "127.0.0.1";

    /// <summary>The record that registered itself, else the first active one in the loaded scenes (none when there is none; searched again next time).</summary>
    public static GameMainConfig? Instance
    {
        get
        {
            if (IsNone(m_instance))
            {
                m_instance = SceneObject.FindObjectOfType<GameMainConfig>();
            }

            return m_instance;
        }
    }

    protected override void Awake() => m_instance = this;
}
