using DevServer.Files;
using DevServer.Master;

namespace DevServer;

/// <summary>The master host and the update file server together on 127.0.0.1, each on a free port: what the App starts when no hosts are configured.</summary>
public sealed class LocalUpdateServices : IAsyncDisposable
{
    private LocalUpdateServices(MasterHost master, UpdateFileServer files)
    {
        Master = master;
        Files = files;
    }

    public MasterHost Master { get; }

    public UpdateFileServer Files { get; }

    /// <summary>The master host's address for the settings record ("127.0.0.1:port": host and port).</summary>
    public string MasterHostAndPort => "127.0.0.1:" + Master.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Starts both; the master answers the file server's address as the resource root.</summary>
    public static async Task<LocalUpdateServices> StartAsync(string filesRoot, int masterPort = 0, int filesPort = 0)
    {
        var files = await UpdateFileServer.StartAsync(filesRoot, filesPort).ConfigureAwait(false);
        try
        {
            var master = await MasterHost.StartAsync(new MasterAnswer { HotUrl = files.BaseUrl }, masterPort).ConfigureAwait(false);
            return new LocalUpdateServices(master, files);
        }
        catch
        {
            await files.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await Master.DisposeAsync().ConfigureAwait(false);
        await Files.DisposeAsync().ConfigureAwait(false);
    }
}
