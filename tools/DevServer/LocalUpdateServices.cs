using System.Globalization;
using System.Net;
using DevServer.Files;
using DevServer.Game;
using DevServer.Master;

namespace DevServer;

/// <summary>
/// The master host, the update file server and the game server together on 127.0.0.1, each on a free port: what the
/// App starts when no hosts are configured. The master answers the file server as the resource root and itself as
/// the server-list service, whose one entry is the game server.
/// </summary>
public sealed class LocalUpdateServices : IAsyncDisposable
{
    private readonly object gameGate = new();
    private GameServer? game;

    private LocalUpdateServices(MasterHost master, UpdateFileServer files, GameServer game)
    {
        Master = master;
        Files = files;
        this.game = game;
        GamePort = game.Port;
        master.Answer.ServerGameIp = "127.0.0.1:" + master.Port.ToString(CultureInfo.InvariantCulture);
        master.ServerList = game.ServerListJson();
    }

    public MasterHost Master { get; }

    public UpdateFileServer Files { get; }

    /// <summary>The game server, or null while it is stopped.</summary>
    public GameServer? Game
    {
        get
        {
            lock (gameGate)
            {
                return game;
            }
        }
    }

    /// <summary>The game server's port; it keeps it across a stop and a start.</summary>
    public int GamePort { get; }

    /// <summary>The master host's address for the settings record ("127.0.0.1:port": host and port).</summary>
    public string MasterHostAndPort => "127.0.0.1:" + Master.Port.ToString(CultureInfo.InvariantCulture);

    /// <summary>Starts all three.</summary>
    public static async Task<LocalUpdateServices> StartAsync(string filesRoot, int masterPort = 0, int filesPort = 0)
    {
        var files = await UpdateFileServer.StartAsync(filesRoot, filesPort).ConfigureAwait(false);
        MasterHost? master = null;
        try
        {
            master = await MasterHost.StartAsync(new MasterAnswer { HotUrl = files.BaseUrl }, masterPort).ConfigureAwait(false);
            return new LocalUpdateServices(master, files, GameServer.Start(IPAddress.Loopback, 0));
        }
        catch
        {
            if (master != null)
            {
                await master.DisposeAsync().ConfigureAwait(false);
            }

            await files.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>Stops the game server: its sessions close and new connections are refused (a lost game server).</summary>
    public void StopGame()
    {
        GameServer? stopped;
        lock (gameGate)
        {
            (stopped, game) = (game, null);
        }

        stopped?.Dispose();
    }

    /// <summary>Starts the game server again on its port, unless it runs.</summary>
    public void StartGame()
    {
        lock (gameGate)
        {
            game ??= GameServer.Start(IPAddress.Loopback, GamePort);
        }
    }

    public async ValueTask DisposeAsync()
    {
        StopGame();
        await Master.DisposeAsync().ConfigureAwait(false);
        await Files.DisposeAsync().ConfigureAwait(false);
    }
}
