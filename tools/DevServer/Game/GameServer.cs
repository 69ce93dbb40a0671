using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace DevServer.Game;

/// <summary>A local TCP game server speaking the client's frames; startable from Program or in-process from tests.</summary>
public sealed class GameServer : IDisposable
{
    private readonly Socket listener;
    private readonly Thread acceptThread;
    private readonly BlockingCollection<GameSession> accepted = new(new ConcurrentQueue<GameSession>());
    private readonly List<GameSession> sessions = [];
    private volatile bool stopped;

    private GameServer(Socket listener, GameServerOptions options)
    {
        this.listener = listener;
        Options = options;
        EndPoint = (IPEndPoint)listener.LocalEndPoint!;
        acceptThread = new Thread(AcceptLoop) { IsBackground = true, Name = "GameServer accept" };
        acceptThread.Start();
    }

    public GameServerOptions Options { get; }

    public IPEndPoint EndPoint { get; }

    /// <summary>The bound port (the one picked by the system when started on port 0).</summary>
    public int Port => EndPoint.Port;

    /// <summary>A server list as the server-list service answers it, with this server as its one entry.</summary>
    public string ServerListJson(string name = "Local") => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["server"] = new[]
        {
            new Dictionary<string, object> { ["ip"] = EndPoint.Address.ToString(), ["port"] = Port, ["sName"] = name, ["state"] = 1, ["sId"] = 1, ["ranking"] = "" },
        },
    });

    /// <summary>Binds and starts accepting; port 0 picks a free port.</summary>
    public static GameServer Start(IPAddress address, int port, GameServerOptions? options = null)
    {
        var listener = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            listener.Bind(new IPEndPoint(address, port));
            listener.Listen(64);
        }
        catch
        {
            listener.Dispose();
            throw;
        }

        return new GameServer(listener, options ?? new GameServerOptions());
    }

    /// <summary>A port on which connections are refused: bound, never listening, held until disposed.</summary>
    public static RefusingPort ReserveRefusingPort(IPAddress address) => new(address);

    /// <summary>The next accepted session, in the order of acceptance, or null when none came in time.</summary>
    public GameSession? WaitForSession(TimeSpan timeout) => accepted.TryTake(out var session, timeout) ? session : null;

    /// <summary>Every session accepted so far.</summary>
    public IReadOnlyList<GameSession> Sessions
    {
        get
        {
            lock (sessions)
            {
                return [.. sessions];
            }
        }
    }

    /// <summary>Sessions whose connection is still open.</summary>
    public int OpenSessions
    {
        get
        {
            lock (sessions)
            {
                var open = 0;
                foreach (var session in sessions)
                {
                    open += session.IsClosed ? 0 : 1;
                }

                return open;
            }
        }
    }

    /// <summary>Sends one frame to every open session.</summary>
    public void PushAll(int pktType, int secondCode, byte[] body)
    {
        foreach (var session in Sessions)
        {
            session.Send(pktType, secondCode, body);
        }
    }

    public void Dispose()
    {
        if (stopped)
        {
            return;
        }

        stopped = true;
        listener.Close();
        acceptThread.Join(TimeSpan.FromSeconds(5));
        foreach (var session in Sessions)
        {
            session.Dispose();
        }

        accepted.Dispose();
    }

    private void AcceptLoop()
    {
        while (!stopped)
        {
            Socket client;
            try
            {
                client = listener.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }

            var session = new GameSession(client, Options);
            lock (sessions)
            {
                sessions.Add(session);
            }

            session.Start();
            if (!stopped)
            {
                accepted.Add(session);
            }
        }
    }
}
