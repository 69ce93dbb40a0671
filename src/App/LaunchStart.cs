using Client.Foundation;
using DevServer;
using Engine.Core;
using LaunchComponent = Client.Launch.Launch;

namespace App;

/// <summary>
/// Puts the client's entry on the launch scene: the object "Launch" with its settings record and the launch
/// sequence. Without a master host given, the master host and the update file server start in-process on loopback
/// (free ports) over the content build's update tree, with the game server, and the settings record points at them.
/// Dispose stops them.
/// </summary>
internal sealed class LaunchStart : IDisposable
{
    public const string LaunchObjectName = "Launch";

    /// <summary>The content build's update tree beside the App (its "androidRes/" is what the file server offers).</summary>
    public static readonly string UpdateTreeFolder = Path.Combine(AppContext.BaseDirectory, "UpdateTree");

    private LocalUpdateServices? services;

    private LaunchStart(LaunchComponent launch, LocalUpdateServices? services)
    {
        Launch = launch;
        this.services = services;
    }

    public LaunchComponent Launch { get; }

    /// <summary>The in-process services, or null when a master host was given.</summary>
    public LocalUpdateServices? Services => services;

    /// <summary>
    /// Starts the local services when <paramref name="masterHost"/> is null, then adds the launch object for the
    /// publisher channel <paramref name="channel"/> (main thread). <paramref name="loginFails"/> adds the stand-in
    /// SDK side that fails the script's login.
    /// </summary>
    public static LaunchStart Begin(string? masterHost, int channel = 0, bool loginFails = false)
    {
        LocalUpdateServices? local = null;
        string? publisherKey = null;
        if (masterHost == null)
        {
            // Start-up, before the first frame: nothing else waits on the main thread yet.
            local = LocalUpdateServices.StartAsync(UpdateTreeFolder).GetAwaiter().GetResult();
            masterHost = local.MasterHostAndPort;
            RunReport.Line($"Services: master host {local.Master.BaseUrl}/getversion, update files {local.Files.BaseUrl}/ from {UpdateTreeFolder}");
            publisherKey = LocalPublisherKey();
        }
        else
        {
            RunReport.Line($"Services: master host {masterHost} (nothing local started)");
        }

        var go = new SceneObject(LaunchObjectName);
        var config = go.AddComponent<GameMainConfig>();
        config.ip = masterHost;
        config.publisherKey = publisherKey;
        config.platform_type = (PLATFORM_TYPE)channel;
        var launch = go.AddComponent<LaunchComponent>();
        go.AddComponent<AfterHandOver>().launch = launch;
        if (loginFails)
        {
            go.AddComponent<LoginFailure>().launch = launch;
        }
        return new LaunchStart(launch, local);
    }

    // The content build signs the script it puts in the local tree with the checkout's key and leaves the public half
    // beside the tree, so the local run checks what its own server sends.
    private static string? LocalPublisherKey()
    {
        var path = Path.Combine(UpdateTreeFolder, "publisher.key");
        return File.Exists(path) ? File.ReadAllText(path).Trim() : null;
    }

    public void Dispose()
    {
        var local = Interlocked.Exchange(ref services, null);
        local?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
