/*
 * Builds and tears down the shared surroundings of the channel tests. The constructor starts the
 * engine, loads the script, adds the settings and swaps the static SDK and activity for recorders;
 * the test then calls SDKManager.Initialize itself, after any further settings. Script state is
 * read and written by reflection, and the captured log serves as evidence. Because so much of this
 * is static, each instance must be disposed before the next is made.
 */
using Client.Foundation;
using Client.Launch;
using Client.ScriptHost;
using Client.Tests.ScriptHost;
using Engine.Android;
using Engine.Core;
using Engine.Headless;

namespace Client.Tests.Launch.Channels;

/// <summary>
/// A headless engine with the sample script, a settings record, a chosen game server and recording stand-ins for
/// the aggregator and the Android activity.
/// </summary>
internal sealed class ChannelWorld : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so these hold the values from before the
    /// swap.
    /// </summary>
    private readonly IAggregatorSdk oldSdk = AggregatorSdk.Current;
    private readonly IAndroidActivity oldActivity = AndroidPlayer.CurrentActivity;

    public ChannelWorld(PLATFORM_TYPE type)
    {
        Host = HeadlessHost.Start();
        Domain = ScriptSample.Load();
        Config = new SceneObject("Launch").AddComponent<GameMainConfig>();
        Config.platform_type = type;
        Config.serverListIp = "127.0.0.1:9002";
        SelectServerData.Instance.curSelectServer = new WsServerUnit { sId = 5, sName = "East 5" };
        AggregatorSdk.Current = Sdk;
        AndroidPlayer.CurrentActivity = Activity;
        SDKManager.platform = null;
        SDKManager.account = "";
        SDKManager.isSwitchLogin = false;
        // Comes last so that lines logged during set-up do not count in a test's log checks.
        Log.ClearCaptured();
    }

    public HeadlessHost Host { get; }

    public ScriptDomain Domain { get; }

    public GameMainConfig Config { get; }

    public RecordingAggregatorSdk Sdk { get; } = new() { ChannelType = 77 };

    public RecordingAndroidActivity Activity { get; } = new();

    public static object Pool => ScriptRuntimeManager.DataPoolObj!;

    public static object RoleInfo => Pool.GetType().GetField("roleInfo")!.GetValue(Pool)!;

    /// <summary>
    /// Reads a static counter of a script class; a misspelt class or field name ends in a null
    /// reference here.
    /// </summary>
    public int ScriptCount(string className, string field) => (int)Domain.GetType(className)!.GetField(field)!.GetValue(null)!;

    public static void SetRole(string property, object value) => RoleInfo.GetType().GetProperty(property)!.SetValue(RoleInfo, value);

    public static void SetLoginServer(string id)
    {
        var model = ScriptRuntimeManager.AccontModelObj!;
        model.GetType().GetField("loginServerId")!.SetValue(model, id);
    }

    /// <summary>
    /// The condition is tested before the first frame, so one that already holds costs no step. The
    /// limit runs on real time, and the short sleep leaves room for network replies between frames.
    /// </summary>
    public void StepUntil(Func<bool> done, double seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "condition not reached in time");
            Host.Step(0f);
            Thread.Sleep(1);
        }
    }

    public static string[] Errors() => [.. Log.Captured.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)];

    public static void AssertNotLogged(params string[] secrets)
    {
        // Searches entries of every level, not just errors, for an exact match.
        foreach (var entry in Log.Captured)
        {
            foreach (var secret in secrets)
            {
                Assert.DoesNotContain(secret, entry.Message, StringComparison.Ordinal);
            }
        }
    }

    public void Dispose()
    {
        // Shared references are cleared and restored first, while the script and the engine still
        // exist; those two go last, in reverse order of their creation.
        SDKManager.platform = null;
        SelectServerData.Instance.curSelectServer = null;
        AggregatorSdk.Current = oldSdk;
        AndroidPlayer.CurrentActivity = oldActivity;
        Tool.Clock = TimeProvider.System;
        ScriptSample.Drop();
        Host.Dispose();
    }
}
