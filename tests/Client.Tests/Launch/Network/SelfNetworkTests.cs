/*
 * Drives SelfNetwork over real loopback sockets and checks which events its unit gets, how many,
 * and on which thread. Tests that only observe use a NetFixture, which pairs a GameServer with a
 * recording unit; the two that act inside AddEvent wire up a DestroyingNetUnit themselves.
 * NetFixture.Connect takes the Connect event off the unit's queue, so the following Next returns
 * what came later, while All and Count still include it. Connecting and receiving run on other
 * threads, so the tests wait on events, sessions or thread ends before they assert.
 */
using System.Net;
using System.Net.Sockets;
using Client.Launch;
using DevServer.Game;

namespace Client.Tests.Launch.Network;

public sealed class SelfNetworkTests
{
    [Fact]
    public void ConnectsSendsAndReceivesOnTheTransportThreads()
    {
        using var net = new NetFixture();
        var session = net.Connect();
        Assert.NotNull(net.Network.socket);
        Assert.NotNull(net.Network.thd);

        // Only the low 16 bits of a type are sent, so adding 65536 must still arrive as Echo.
        net.Network.SendPacket(new BytesPacket(65536 + GameOpcodes.Echo, [1, 2, 3]));

        var sent = session.NextFrame(NetFixture.Wait);
        Assert.NotNull(sent);
        Assert.Equal(GameOpcodes.Echo, sent.PacketType);
        Assert.Equal(0, sent.Reserved);
        Assert.Equal(0, sent.SecondCode);
        Assert.Equal(new byte[] { 1, 2, 3 }, sent.Body);

        var echo = net.Unit.Next();
        var pack = echo.Pack;
        Assert.Equal("unit-7", pack.NetType);
        Assert.Equal(GameOpcodes.Echo, pack.Type);
        Assert.Equal(new byte[] { 1, 2, 3 }, pack.Body);
        // The event is raised on the receive thread, so a unit must expect AddEvent from a thread
        // other than the one that sent.
        Assert.NotEqual(Environment.CurrentManagedThreadId, echo.ThreadId);
    }

    /// <summary>
    /// Takes address and port from the server's own list JSON, so the parsed entry itself has to be
    /// usable for a connection.
    /// </summary>
    [Fact]
    public void TheServerListLeadsToTheGameServer()
    {
        using var net = new NetFixture();
        var list = new SelectServerData();
        list.Init(net.Server.ServerListJson());
        list.curSelectServer = list.wsServers![0];

        net.Network.LinkServer(list.curSelectServer.ip, list.curSelectServer.port);

        Assert.Equal(NetConst.Connect, net.Unit.Next().Id);
        Assert.Equal(0, list.getGameIndex(list.curSelectServer));
    }

    [Fact]
    public void TextCommandsDriveTheServerFromTheClient()
    {
        using var net = new NetFixture();
        net.Connect();

        // The command's 5 and 40 are the number of packets and the body size that the loop below
        // expects.
        net.Network.SendPacket(new BytesPacket(GameOpcodes.DevCommand, "push 3001 5 40"u8.ToArray()));
        for (var i = 0; i < 5; i++)
        {
            var pack = net.Unit.Next().Pack;
            Assert.Equal((GameOpcodes.Push, 40), (pack.Type, pack.Body.Length));
        }

        net.Network.SendPacket(new BytesPacket(GameOpcodes.DevCommand, "fault truncated"u8.ToArray()));
        Assert.Equal(NetConst.NetError, net.Unit.Next().Id);
    }

    [Fact]
    public void HeartbeatGoesOutWithTheScriptTypeReadOnce()
    {
        using var net = new NetFixture();
        var session = net.Connect();

        net.Network.HeatUpdate();
        net.Network.HeatUpdate();

        for (var i = 0; i < 2; i++)
        {
            var beat = session.NextFrame(NetFixture.Wait);
            Assert.NotNull(beat);
            Assert.Equal(GameOpcodes.Heartbeat, beat.PacketType);
            Assert.Empty(beat.Body);
            // The server echoes the heartbeat, so each one is seen twice: at the session and again
            // at the unit.
            Assert.Equal(GameOpcodes.Heartbeat, net.Unit.Next().Pack.Type);
        }

        Assert.Equal(1, net.Bridge.HeartbeatReads);
    }

    [Fact]
    public void LocalhostResolvesToTheIPv4Address()
    {
        using var net = new NetFixture();
        // The IPv6 address comes first on purpose: the server listens on IPv4 loopback only, so
        // taking the first result would not connect.
        net.Network.Resolve = _ => [IPAddress.IPv6Loopback, IPAddress.Loopback];

        net.Network.LinkServer("localhost", net.Server.Port);

        Assert.Equal(NetConst.Connect, net.Unit.Next().Id);
    }

    [Fact]
    public void FramesSplitOverTheWireAtEveryByteBoundaryArriveWhole()
    {
        using var net = new NetFixture();
        var session = net.Connect();
        var stream = FrameCodecTests.GoldenStream;

        for (var split = 1; split < stream.Length; split++)
        {
            session.SendRaw(stream.AsSpan(0, split));
            // The pause makes it likely that the two halves arrive in separate reads; without it
            // they could be joined on the way.
            Thread.Sleep(1);
            session.SendRaw(stream.AsSpan(split));
        }

        // Once more byte by byte, then fifty copies in one write, so that reads also end at places
        // no split above chose.
        session.SendRaw(stream, 1, TimeSpan.Zero);
        var merged = new MemoryStream();
        for (var i = 0; i < 50; i++)
        {
            merged.Write(stream);
        }

        session.SendRaw(merged.ToArray());

        // 71 bytes give 70 splits, one bytewise pass and 50 merged copies: 121 streams, which
        // equals the length plus 50, or 484 frames.
        var expected = Enumerable.Repeat(FrameCodecTests.GoldenFrames, stream.Length + 50).SelectMany(f => f).ToList();
        var received = new List<string>();
        while (received.Count < expected.Count)
        {
            var pack = net.Unit.Next().Pack;
            received.Add($"{pack.Type}/{pack.Code}/{Convert.ToHexString(pack.Body)}");
        }

        Assert.Equal(expected, received);
    }

    [Fact]
    public void LargestFrameThatFitsIsDeliveredOnABusyBuffer()
    {
        using var net = new NetFixture();
        var session = net.Connect();

        session.Send(5, 0, new byte[333]);
        // The length counts the eight header bytes, so this body makes a length field of exactly
        // 20000. The smaller frame before it keeps the large one from being the first data in the
        // buffer.
        session.Send(6, 0, new byte[20000 - 8]);

        Assert.Equal(333, net.Unit.Next().Pack.Body.Length);
        Assert.Equal(20000 - 8, net.Unit.Next().Pack.Body.Length);
    }

    [Theory]
    [InlineData(GameFault.Close)]
    [InlineData(GameFault.Reset)]
    [InlineData(GameFault.Oversized)]
    [InlineData(GameFault.Negative)]
    [InlineData(GameFault.Truncated)]
    [InlineData(GameFault.Garbage)]
    [InlineData(GameFault.StopMidFrame)]
    public void EachFaultGivesExactlyOneNetErrorAfterTheFramesBeforeIt(GameFault fault)
    {
        using var net = new NetFixture();
        var session = net.Connect();
        // Kept now, because the end of the connection may clear the field before the thread can be
        // joined.
        var thread = net.Network.thd;

        session.Send(7, 3, [9]);
        Assert.Equal(7, net.Unit.Next().Pack.Type);
        session.Fault(fault);

        var error = net.Unit.Next();
        Assert.Equal(NetConst.NetError, error.Id);
        Assert.Equal("unit-7", error.Data);
        // Once the thread has ended it can raise nothing more, so the counts below are final for
        // it.
        NetFixture.WaitForReceiveThreadEnd(thread);

        Assert.Equal(1, net.Unit.Count(NetConst.NetError));
        // Connect, the one SocketPack and the NetError, with nothing else.
        Assert.Equal(3, net.Unit.All.Count);
        // Both a cleared socket field and a socket that is no longer connected pass.
        Assert.Null(net.Network.socket is { Connected: true } ? "still open" : null);
    }

    [Fact]
    public void SlowPeerEndsInOneNetErrorFromTheSend()
    {
        using var net = new NetFixture();
        var session = net.Connect();
        session.Fault(GameFault.SlowPeer);

        var packet = new BytesPacket(GameOpcodes.Echo, new byte[16 * 1024]);
        // Each send adds 16 KB until the buffers are full and a send fails. The cap of 20,000
        // sends ends the loop if no error ever comes.
        for (var i = 0; i < 20_000 && net.Unit.Count(NetConst.NetError) == 0; i++)
        {
            net.Network.SendPacket(packet);
        }

        Assert.Equal(1, net.Unit.Count(NetConst.NetError));
    }

    [Fact]
    public void ASendStoppedPartWayEndsTheConnectionWithOneNetError()
    {
        using var net = new NetFixture();
        var session = net.Connect();
        var thread = net.Network.thd;
        session.Fault(GameFault.SlowPeer);

        // More than both sides' socket buffers hold: the send times out with part of the frame on the wire.
        net.Network.SendPacket(new BytesPacket(GameOpcodes.Echo, new byte[64 << 20]));
        // The connection is already broken, so this send must not add a second NetError. It must
        // not follow the partial frame on the wire either, where the peer would read it as body.
        net.Network.SendPacket(new BytesPacket(GameOpcodes.Echo, [1]));
        NetFixture.WaitForReceiveThreadEnd(thread);

        Assert.Equal([NetConst.Connect, NetConst.NetError], net.Unit.All.Select(e => e.Id));
        Assert.Null(net.Network.socket is { Connected: true } ? "still open" : null);

        // The same transport must be usable again. Next with an id skips the NetError that is
        // still in the queue.
        net.Network.LinkServer("127.0.0.1", net.Server.Port);
        net.Unit.Next(NetConst.Connect);
    }

    [Fact]
    public void RefusedConnectionGivesOneConnectErrorAndNoThread()
    {
        using var net = new NetFixture();
        // Held until the test ends, so the port stays taken and refuses connections meanwhile.
        using var refusing = GameServer.ReserveRefusingPort(IPAddress.Loopback);

        net.Network.LinkServer("127.0.0.1", refusing.Port);

        var error = net.Unit.Next();
        Assert.Equal(NetConst.ConnectError, error.Id);
        // A refusal is known only when the connect completes, so the error comes from another
        // thread, unlike an unusable address, which fails in the caller.
        Assert.NotEqual(Environment.CurrentManagedThreadId, error.ThreadId);
        Assert.Null(net.Network.thd);
        Assert.Single(net.Unit.All);
    }

    /// <summary>
    /// These hosts are turned down before any connect starts, so the error is raised inside
    /// LinkServer on the calling thread and can be asserted without waiting. Resolve is replaced to
    /// keep the outcome independent of the machine's DNS: it gives either an IPv6 address alone or
    /// a failed lookup.
    /// </summary>
    [Theory]
    [InlineData("no.such.host", false)]
    [InlineData("ipv6only.host", true)]
    [InlineData("::1", false)]
    [InlineData("127.0.0.1:99999", false)]
    public void AddressesThatCannotBeUsedGiveOneConnectErrorAtOnce(string host, bool ipv6Only)
    {
        using var net = new NetFixture();
        net.Network.Resolve = name => ipv6Only ? [IPAddress.IPv6Loopback] : throw new SocketException((int)SocketError.HostNotFound);

        net.Network.LinkServer(host, net.Server.Port);

        var only = Assert.Single(net.Unit.All);
        Assert.Equal(NetConst.ConnectError, only.Id);
        Assert.Equal(Environment.CurrentManagedThreadId, only.ThreadId);
    }

    [Fact]
    public void PortOutOfRangeGivesConnectError()
    {
        using var net = new NetFixture();
        // Ports end at 65535. The error is there as soon as the call returns, so no wait is
        // needed.
        net.Network.LinkServer("127.0.0.1", 70000);
        Assert.Equal(NetConst.ConnectError, Assert.Single(net.Unit.All).Id);
    }

    [Fact]
    public void SendingBeforeConnectGivesNetErrorAndNothingReachesTheWire()
    {
        using var net = new NetFixture();
        var lines = new List<string>();
        void Record(string line)
        {
            // Log lines may come from other threads, and List is not made for concurrent writes.
            lock (lines)
            {
                lines.Add(line);
            }
        }

        NetLog.Written += Record;
        try
        {
            net.Network.SendPacket(new BytesPacket(GameOpcodes.Echo, [1]));
        }
        finally
        {
            // The handler has to come off even when the send throws, or the log would go on
            // calling into a finished test.
            NetLog.Written -= Record;
        }

        Assert.Equal(NetConst.NetError, Assert.Single(net.Unit.All).Id);
        // Looks for one matching line rather than an exact list, since other work in the process
        // may log at the same time.
        Assert.Contains(lines, l => l.StartsWith(" net error ", StringComparison.Ordinal));
        Assert.Empty(net.Server.Sessions);
    }

    [Fact]
    public void ConnectCompletingAfterDestroyReportsNothingAndStartsNoThread()
    {
        using var net = new NetFixture();
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        using var finished = new ManualResetEventSlim();
        // The hook is called with false before the completion is handled and with true after it.
        // Blocking in the first call holds the connect open while Destroy runs, which fixes an
        // order that would otherwise depend on timing.
        net.Network.ConnectCompletionHook = done =>
        {
            if (done)
            {
                finished.Set();
                return;
            }

            entered.Set();
            release.Wait(NetFixture.Wait);
        };

        net.Network.LinkServer("127.0.0.1", net.Server.Port);
        Assert.True(entered.Wait(NetFixture.Wait));
        net.Network.Destroy();
        net.Unit.SealOff();
        release.Set();
        // Wait for the completion to finish first: checked earlier, an empty event list would
        // prove nothing.
        Assert.True(finished.Wait(NetFixture.Wait));

        Assert.Empty(net.Unit.All);
        Assert.Null(net.Network.thd);
        // The TCP connect did succeed, so the server has a session; the client must send nothing
        // on it.
        var session = net.Server.WaitForSession(NetFixture.Wait);
        Assert.NotNull(session);
        Assert.Null(session.NextFrame(TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void NothingArrivesOnceDestroyHasReturned()
    {
        using var net = new NetFixture();
        var session = net.Connect();
        var thread = net.Network.thd;
        session.StartStream(20_000, 50, 500, 1_000_000, 3);
        // One packet has to arrive first, so that Destroy runs while frames are being delivered.
        net.Unit.Next(NetConst.SocketPack);

        net.Network.Destroy();
        // Sealed after Destroy has returned, so events raised during the call are allowed and
        // later ones are counted as late.
        net.Unit.SealOff();

        Assert.NotNull(thread);
        Assert.False(thread.IsAlive);
        // Gives a stray event time to show up before the count is read.
        Thread.Sleep(50);
        Assert.Equal(0, net.Unit.LateEvents);
        // Closing on purpose must not be reported as a network error.
        Assert.Equal(0, net.Unit.Count(NetConst.NetError));
    }

    [Fact]
    public void DestroyFromInsideTheHandlerStopsTheRestOfTheBatch()
    {
        using var server = GameServer.Start(IPAddress.Loopback, 0);
        var unit = new DestroyingNetUnit();
        var network = new SelfNetwork(unit, new FakeScriptBridge());
        // Set before LinkServer, because the handler uses it from another thread as soon as events
        // arrive.
        unit.Network = network;
        network.LinkServer("127.0.0.1", server.Port);
        var session = server.WaitForSession(NetFixture.Wait)!;
        Assert.True(unit.Connected.Wait(NetFixture.Wait));
        var thread = NetFixture.WaitForReceiveThread(network);

        var three = new MemoryStream();
        for (var i = 1; i <= 3; i++)
        {
            three.Write(Serializer.Frame(i, [(byte)i]));
        }

        // One write makes it likely that the three frames are decoded from one read, so two are
        // still waiting when the first handler calls Destroy.
        session.SendRaw(three.ToArray());

        // Destroy was called on this very thread, so it must return without waiting for the thread
        // to end.
        Assert.True(thread.Join(NetFixture.Wait));
        Assert.Equal([NetConst.Connect, NetConst.SocketPack], unit.Ids);
    }

    [Fact]
    public void RelinkFromInsideTheConnectHandlerLeavesOneConnection()
    {
        using var server = GameServer.Start(IPAddress.Loopback, 0);
        var unit = new DestroyingNetUnit { RelinkPort = server.Port };
        var network = new SelfNetwork(unit, new FakeScriptBridge());
        unit.Network = network;

        network.LinkServer("127.0.0.1", server.Port);
        var first = server.WaitForSession(NetFixture.Wait)!;
        var second = server.WaitForSession(NetFixture.Wait)!;
        // The unit sets Connected only for the Connect after its relink, so this waits for the
        // second connection.
        Assert.True(unit.Connected.Wait(NetFixture.Wait));
        second.Send(5, 0, [5]);
        Assert.True(unit.Packed.Wait(NetFixture.Wait));

        Assert.Null(first.NextFrame(NetFixture.Wait));
        Assert.True(first.IsClosed);
        Assert.Equal([NetConst.Connect, NetConst.Connect, NetConst.SocketPack], unit.Ids);
        // With a relink port set, the unit does not destroy the connection itself, so the test has
        // to.
        network.Destroy();
    }

    [Fact]
    public void DestroyTwiceIsHarmlessAndAReconnectStartsWithAnEmptyBuffer()
    {
        using var net = new NetFixture();
        var session = net.Connect();
        // Seven of the frame's 22 bytes: the length, the type and one more, which leaves a frame
        // begun but not finished.
        session.SendRaw(Serializer.Frame(1, new byte[10]).AsSpan(0, 7));
        session.Fault(GameFault.Close);
        // Takes the error off the queue; the next Connect call expects its own event to come
        // first.
        Assert.Equal(NetConst.NetError, net.Unit.Next().Id);

        net.Network.Destroy();
        net.Network.Destroy();
        // -1 means no length has been read. If the old one were kept, the new connection's first
        // bytes would be taken for the rest of the old frame.
        Assert.Equal(-1, net.Network.nowPktLength);
        Assert.Equal(0, net.Network.nowReadIndex);
        Assert.Equal(0, net.Network.nowWriteIndex);

        var again = net.Connect();
        again.Send(4, 0, [4]);
        Assert.Equal(4, net.Unit.Next().Pack.Type);
        Assert.Equal(2, net.Unit.Count(NetConst.Connect));
    }

    [Fact]
    public void ANewLinkServerSupersedesTheOldConnection()
    {
        using var net = new NetFixture();
        var first = net.Connect();
        var second = net.Connect();

        // Sent first on the old connection, so a transport still reading it would be likely to
        // deliver type 1 ahead of type 2.
        first.Send(1, 0, [1]);
        second.Send(2, 0, [2]);

        Assert.Equal(2, net.Unit.Next(NetConst.SocketPack).Pack.Type);
        // Replacing a connection counts as a deliberate close, so the old one reports no error.
        Assert.Equal(0, net.Unit.Count(NetConst.NetError));
    }
}
