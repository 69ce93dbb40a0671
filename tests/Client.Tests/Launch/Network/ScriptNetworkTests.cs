/*
 * Runs the transport with a network unit, packets and messages that come from a loaded script, so
 * the types are known only by name and reached through reflection. Each test loads the sample
 * script, links a SelfNetwork to a local GameServer and then polls the script unit or looks at the
 * connection. The loaded script is shared static state: it has to stay loaded while its types are
 * in use and be dropped before the test ends.
 */
using System.Net;
using Client.Foundation;
using Client.Launch;
using Client.Tests.ScriptHost;
using DevServer.Game;

namespace Client.Tests.Launch.Network;

/// <summary>The sample script's network unit, packets and converter, reached through the script host, against the game server.</summary>
public sealed class ScriptNetworkTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    [Fact]
    public void ScriptLogsInAndGetsItsHeartbeatAnswered()
    {
        var domain = ScriptSample.Load();
        using var server = GameServer.Start(IPAddress.Loopback, 0);
        var unit = Activator.CreateInstance(domain.GetType("GameNetUnit")!)!;
        var network = new SelfNetwork(unit);
        try
        {
            network.LinkServer("localhost", server.Port);
            Assert.Equal(NetConst.Connect, NextEvent(unit).Id);

            // The request is filled and wrapped by script code, so the login body passes through
            // the script's own packet and converter.
            var request = Activator.CreateInstance(domain.GetType("LoginRequest")!)!;
            request.GetType().GetProperty("account")!.SetValue(request, "pilot");
            network.SendPacket((BasePacket)Activator.CreateInstance(domain.GetType("LoginPacket")!, request)!);
            // Sent after the login, so the login reply is the first event and the answered
            // heartbeat the second.
            network.HeatUpdate();

            var reply = NextEvent(unit);
            Assert.Equal(NetConst.SocketPack, reply.Id);
            var (netType, type, body) = Unpack(reply.Data);
            Assert.Equal(1, netType);
            Assert.Equal(GameOpcodes.LoginReply, type);
            var login = ScriptTypeModels.For(domain).Deserialize(body, domain.GetType("LoginReply")!);
            Assert.Equal("captain pilot", login.GetType().GetProperty("roleName")!.GetValue(login));

            var beat = NextEvent(unit);
            // The expected type is read from the script's own field, which ties the heartbeat on
            // the wire to the script's value.
            Assert.Equal((int)ScriptRuntimeManager.Invoke("Opcodes", [new InvokeStack("REQUEST_CONNECT", InvokeType.Field)])!, Unpack(beat.Data).Type);
        }
        finally
        {
            network.Destroy();
            ScriptSample.Drop();
        }
    }

    [Fact]
    public void DroppingTheScriptDomainEndsItsConnections()
    {
        var domain = ScriptSample.Load();
        using var server = GameServer.Start(IPAddress.Loopback, 0);
        var network = new SelfNetwork(Activator.CreateInstance(domain.GetType("GameNetUnit")!)!);
        network.LinkServer("127.0.0.1", server.Port);
        var session = server.WaitForSession(Wait);
        Assert.NotNull(session);
        // Taken before the drop, because the drop clears the field and the thread's end could not
        // be checked afterwards.
        var thread = NetFixture.WaitForReceiveThread(network);

        ScriptSample.Drop();

        Assert.Null(network.thd);
        Assert.Null(network.socket);
        Assert.False(thread.IsAlive);
        // No frame was ever sent, so null together with IsClosed shows that the server saw the
        // connection end.
        Assert.Null(session.NextFrame(Wait));
        Assert.True(session.IsClosed);
    }

    /// <summary>
    /// Polls TryTakeEvent until the deadline. Invoke writes the out values back into the argument
    /// array, so they are read from there after a true result.
    /// </summary>
    private static (int Id, object Data) NextEvent(object unit)
    {
        var take = unit.GetType().GetMethod("TryTakeEvent")!;
        var deadline = DateTime.UtcNow + Wait;
        while (DateTime.UtcNow < deadline)
        {
            object?[] args = [0, null];
            if ((bool)take.Invoke(unit, args)!)
            {
                return ((int)args[0]!, args[1]!);
            }

            Thread.Sleep(1);
        }

        throw new TimeoutException("the script's network unit got no event");
    }

    /// <summary>
    /// The data is netType followed by an inner array of type, second code and body; the second
    /// code is skipped.
    /// </summary>
    private static (object NetType, int Type, byte[] Body) Unpack(object data)
    {
        var outer = (object[])data;
        var inner = (object[])outer[1];
        return (outer[0], (int)inner[0], (byte[])inner[2]);
    }
}
