using System.Collections;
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

    public void Launch()
    {
        launched = true;
        Log.Info("[GameMain] Launch: the script has taken over (edition " + ScriptEdition.Name + ")");
        if (Environment.GetEnvironmentVariable("HOTFIX_PROBES") == "1")
        {
            RedirectProbe.RunAll();
        }

        screens = ScreenFlow.Start();
    }

    public void InitGameData() => gameDataReady = true;

    /// <summary>How often a channel asked for a restart (after a logout).</summary>
    public int restarts;

    public void GameReStart() => restarts++;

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

        screens?.Tick(updates);
    }

    protected override void OnDestroy()
    {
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
