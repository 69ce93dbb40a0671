using System.Collections;
using Client.Launch;
using Engine.Core;

/// <summary>
/// The script's entry object. The host adds it to the launch object, wakes it and calls <see cref="Launch"/> by
/// name; from then on its Update runs every frame through the host's update hub.
/// </summary>
public sealed class GameMain : Component
{
    public static GameMain? Instance;

    public int updates;

    public bool launched;

    public bool gameDataReady;

    // Every frame is logged for the first seconds, then only now and then, so a long run does not flood the log.
    public int updateLogAll = 90;
    public int updateLogEvery = 300;

    /// <summary>The script's screens: title, battle, result.</summary>
    public ScreenFlow? screens;

    /// <summary>The link to the game server, started by the channel's login.</summary>
    public GameLink link = new();

    public void Launch()
    {
        launched = true;
        Log.Info("[GameMain] Launch: the script has taken over (edition " + ScriptEdition.Name + ")");
        if (Environment.GetEnvironmentVariable("HOTFIX_PROBES") == "1")
        {
            RedirectProbe.RunAll();
        }

        screens = ScreenFlow.Start();

        // The build without a store SDK never hears of a login: it enters the server list as a guest at once.
        if (SDKManager.platform is null or NonePlatform)
        {
            LoginCtrl.Instance.GS_Request();
        }
        else
        {
            SDKManager.Login();
        }
    }

    public void InitGameData() => gameDataReady = true;

    /// <summary>How often a channel asked for a restart (after a logout).</summary>
    public int restarts;

    public void GameReStart()
    {
        restarts++;
        link.Drop();
    }

    protected override void Awake()
    {
        Instance = this;
        Log.Info("[GameMain] Awake");
    }

    protected override void OnEnable() => Log.Info("[GameMain] OnEnable");

    protected override IEnumerator? Start() => FirstFrames();

    protected override void Update()
    {
        updates++;
        if (updates <= updateLogAll || (updateLogEvery > 0 && updates % updateLogEvery == 0))
        {
            Log.Info("[GameMain] Update " + updates);
        }

        link.Tick();
        screens?.Tick(updates);
    }

    protected override void OnDestroy()
    {
        link.Drop();
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private static IEnumerator FirstFrames()
    {
        Log.Info("[GameMain] Start");
        yield return null;
        Log.Info("[GameMain] Start finished");
    }
}
