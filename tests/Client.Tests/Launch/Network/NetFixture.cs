using System.Net;
using Client.Launch;
using DevServer.Game;

namespace Client.Tests.Launch.Network;

/// <summary>A game server on an ephemeral loopback port and a transport with a recording network unit.</summary>
public sealed class NetFixture : IDisposable
{
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    public NetFixture(GameServerOptions? options = null)
    {
        Server = GameServer.Start(IPAddress.Loopback, 0, options);
        Network = new SelfNetwork(Unit, Bridge);
    }

    public GameServer Server { get; }

    public RecordingNetUnit Unit { get; } = new();

    public FakeScriptBridge Bridge { get; } = new();

    public SelfNetwork Network { get; }

    /// <summary>Connects and waits for Connect and for the server's side of the session.</summary>
    public GameSession Connect()
    {
        Network.LinkServer("127.0.0.1", Server.Port);
        var connected = Unit.Next();
        Assert.Equal(NetConst.Connect, connected.Id);
        Assert.Equal("unit-7", connected.Data);
        WaitForReceiveThread(Network);
        return Server.WaitForSession(Wait) ?? throw new TimeoutException("the server saw no session");
    }

    /// <summary>The receive thread starts right after Connect has been handed over; waits for it, bounded.</summary>
    public static Thread WaitForReceiveThread(SelfNetwork network)
    {
        var deadline = DateTime.UtcNow + Wait;
        while (DateTime.UtcNow < deadline)
        {
            if (network.thd is { } thread)
            {
                return thread;
            }

            Thread.Sleep(1);
        }

        throw new TimeoutException("no receive thread");
    }

    /// <summary>Waits until the receive thread has ended (it ends after its error event).</summary>
    public static void WaitForReceiveThreadEnd(Thread? thread)
    {
        if (thread is not null)
        {
            Assert.True(thread.Join(Wait), "the receive thread did not end");
        }
    }

    public void Dispose()
    {
        Network.Destroy();
        Server.Dispose();
    }
}
