using Client.Foundation;
using Client.Launch;
using Engine.Core;
using Engine.Headless;
using Engine.Resources;

namespace App.Tests;

/// <summary>
/// The App's start in this process on the headless host: the launch scene from the built-in files, a fresh data
/// folder, and the launch object (with the local services unless a master host is given).
/// </summary>
internal sealed class InProcessLaunch : IDisposable
{
    private readonly TempDataFolder data;
    private readonly LaunchStart start;

    private InProcessLaunch(string? masterHost, int channel, bool loginFails)
    {
        // An earlier test in this process may have left a channel or texts behind.
        ResetSceneState();
        Host = HeadlessHost.Start();
        Screen.SetSize(AppHost.WindowWidth, AppHost.WindowHeight);
        Resources.Provider = new FolderResourceProvider(Path.Combine(AppContext.BaseDirectory, Application.BuiltInFolderName));
        data = new TempDataFolder();
        LaunchScene.Build();
        start = LaunchStart.Begin(masterHost, channel, loginFails);
    }

    public HeadlessHost Host { get; }

    public LaunchStart Start => start;

    public string DataFolder => data.Path;

    public string InstalledFolder => System.IO.Path.Combine(data.Path, "HotUpdate");

    public static InProcessLaunch Begin(string? masterHost = null, int channel = 0, bool loginFails = false) => new(masterHost, channel, loginFails);

    /// <summary>Steps frames (each after a short real pause, so the servers' answers arrive) until the condition holds.</summary>
    public void StepUntil(Func<bool> done, Action? eachFrame = null)
    {
        // A bound so a hung launch cannot hang the run; not a speed check.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the launch did not get there; last log lines:\n" + string.Join("\n", Log.Captured.TakeLast(15).Select(e => e.Message)));
            Host.StepFrames(1);
            eachFrame?.Invoke();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        try
        {
            start.Dispose();
            ScriptRuntimeManager.appdomain = null;
            SceneObjectExtension.ClearKeptObjects();
            Host.StepFrames(1);
        }
        finally
        {
            ResetSceneState();
            Host.Dispose();
            data.Dispose();
        }
    }

    /// <summary>A property of the sample script's game link (GameMain's "link"), read by name as the host reads the script.</summary>
    public static object? ScriptLink(string member) =>
        ScriptRuntimeManager.Invoke("GameMain", [new InvokeStack("Instance", InvokeType.Field), new InvokeStack("link", InvokeType.Field), new InvokeStack(member, InvokeType.Property)]);

    /// <summary>Forgets what the launch scene left in process-wide state: resources, the debug log, the texts, the channel and the chosen server.</summary>
    public static void ResetSceneState()
    {
        Resources.Reset();
        SDKManager.platform = null;
        SDKManager.account = "";
        SDKManager.DeviceID = "";
        SDKManager.isSwitchLogin = false;
        SelectServerData.Instance.Init();
        DebugManager.StaticDebugEnable = false;
        DebugManager.errorInfoList.Clear();
        LanguageMgr.isLoad = false;
        LanguageMgr.dicLanguage.Clear();
    }
}
