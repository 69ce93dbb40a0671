using Client.Foundation;
using Client.Launch;
using DevServer.Files;
using Engine.Core;
using Engine.Headless;
using Engine.Resources;
using Engine.Storage;

namespace Client.Tests.Launch;

/// <summary>
/// A headless engine over temporary folders with an update site served by the dev file server on a loopback port.
/// </summary>
internal sealed class UpdateWorld : IAsyncDisposable
{
    private UpdateWorld(string root, UpdateSite site)
    {
        Root = root;
        Site = site;
    }

    public string Root { get; }

    public UpdateSite Site { get; }

    public UpdateFileServer Server { get; private set; } = null!;

    public HeadlessHost Host { get; private set; } = null!;

    public string Installed => Path.Combine(Root, "persistent", "HotUpdate");

    public string InstalledList => Path.Combine(Installed, "LevelVersion.xml");

    public static async Task<UpdateWorld> CreateAsync(int seed = 1)
    {
        var root = Directory.CreateTempSubdirectory("launch-tests-").FullName;
        var world = new UpdateWorld(root, new UpdateSite(root, seed));
        world.Server = await UpdateFileServer.StartAsync(world.Site.Served);
        return world;
    }

    /// <summary>Starts a fresh engine on the same folders, as a new start of the client would.</summary>
    public void StartClient()
    {
        Host?.Dispose();
        UpdateCrashPoints.Disarm();
        Host = HeadlessHost.Start();
        Application.PersistentDataPath = Path.Combine(Root, "persistent");
        Application.StreamingAssetsPath = Site.Streaming;
        // The built-in resources are this site's, not a folder an earlier test installed.
        Resources.Provider = new FolderResourceProvider(Site.Streaming);
        Application.InternetReachability = Reachability.ViaLocalArea;
        PlayerPrefs.Reopen();
        HotDataContext.ResetPathCaches();
        HotDataContext.Instance = null;
        HotDataContext.IsHotUpdate = true;
        HttpDownLoad.RetryDelay = TimeSpan.FromMilliseconds(20);
    }

    public LevelVersion StartPipeline(RecordingMutual mutual) => new(Server.BaseUrl, mutual, 20);

    /// <summary>Steps frames until the condition holds; fails after a bounded real time.</summary>
    public void StepUntil(Func<bool> done, double seconds = 30) => StepUntil(done, seconds, HeadlessBackend.DefaultFrameDelta);

    /// <summary>
    /// Runs frames of no length until the condition holds, so the game clock stands still while a server answers;
    /// fails after a bounded real time.
    /// </summary>
    public void SettleUntil(Func<bool> done, double seconds = 30) => StepUntil(done, seconds, 0f);

    private void StepUntil(Func<bool> done, double seconds, float frameSeconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "condition not reached in time");
            Host.Step(frameSeconds);
            Thread.Sleep(1);
        }
    }

    /// <summary>Every entry of the installed list names a file on disk with the listed md5; returns the list.</summary>
    public Dictionary<string, LevelVersionData> AssertConsistent()
    {
        if (!File.Exists(InstalledList))
        {
            return [];
        }

        var list = LevelVersion.XmlToVerDictionary(File.ReadAllText(InstalledList).TrimStart());
        foreach (var entry in list.Values)
        {
            if (entry.name == LevelVersion.AppVersionName)
            {
                continue;
            }

            var path = Path.Combine(Installed, entry.RealName.TrimStart('/'));
            Assert.True(File.Exists(path), "listed but missing: " + entry.name);
            Assert.Equal(entry.md5, FileDigest.Md5Hex(path));
        }

        return list;
    }

    /// <summary>The installed list holds exactly the offered entries, each file with the offered bytes.</summary>
    public void AssertUpToDate()
    {
        var list = AssertConsistent();
        Assert.Equal(Site.OfferedBytes.Count + 1, list.Count);
        foreach (var (e, bytes) in Site.Offered)
        {
            Assert.True(list.TryGetValue(e.name, out var installed), "not installed: " + e.name);
            Assert.Equal(e.md5, installed.md5);
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(Installed, e.RealName.TrimStart('/'))));
        }
    }

    public async ValueTask DisposeAsync()
    {
        UpdateCrashPoints.Disarm();
        Host?.Dispose();
        HotDataContext.IsHotUpdate = false;
        HotDataContext.Instance = null;
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
