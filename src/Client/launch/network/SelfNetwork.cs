using System.Net;
using System.Net.Sockets;
using Client.ScriptHost;

namespace Client.Launch;

/// <summary>The client's TCP connection to a game server; reports everything to the script's network unit as events.</summary>
/// <remarks>
/// <see cref="LinkServer"/>, <see cref="SendPacket"/>, <see cref="HeatUpdate"/> and <see cref="Destroy"/> run on the main thread.
/// The connect completes on a system callback thread, which reports Connect or ConnectError and starts the receive thread;
/// the receive thread reports NetError and every SocketPack. Each connect attempt has a generation: every event is
/// handed over under one lock and only while its attempt is still the current one, so once <see cref="Destroy"/> (or a
/// newer <see cref="LinkServer"/>) has returned, nothing of an older attempt reaches the script, and events of one
/// connection never overlap.
/// </remarks>
public sealed class SelfNetwork
{
    public const int buffSize = FrameDecoder.buffSize;

    private const int SendTimeoutMs = 2000;
    private const int PollMicroseconds = 100_000;
    private static readonly TimeSpan StopWait = TimeSpan.FromSeconds(5);

    // Connections with a connect attempt or a receive thread; a script domain being dropped ends those of its units,
    // so no transport thread calls into an unloading domain or keeps it alive.
    private static readonly HashSet<SelfNetwork> Live = [];

    public readonly object netUnit;

    private readonly INetScriptBridge bridge;
    private readonly INetUnit unit;
    private readonly object gate = new();
    private int generation;
    private Attempt? current;
    private FrameDecoder idle = new();

    public SelfNetwork(object netUnit)
        : this(netUnit, ScriptNetBridge.Instance)
    {
    }

    public SelfNetwork(object netUnit, INetScriptBridge bridge)
    {
        this.netUnit = netUnit;
        this.bridge = bridge;
        unit = bridge.Bind(netUnit);
    }

    /// <summary>Name resolution; replaceable so tests need no resolver.</summary>
    internal Func<string, IPAddress[]> Resolve { get; set; } = Dns.GetHostAddresses;

    /// <summary>Called as a connect completion begins (false) and ends (true); lets tests hold a completion back.</summary>
    internal Action<bool>? ConnectCompletionHook { get; set; }

    private FrameDecoder Decoder => current?.Decoder ?? idle;

    public int nowPktLength => Decoder.nowPktLength;

    public int nowReadIndex => Decoder.nowReadIndex;

    public int nowWriteIndex => Decoder.nowWriteIndex;

    public byte[] allReceiveByte => Decoder.allReceiveByte;

    /// <summary>The receive thread, once started and while its connection is current.</summary>
    public Thread? thd
    {
        get
        {
            lock (gate)
            {
                return current?.Thread;
            }
        }
    }

    /// <summary>The socket, once the connection is established.</summary>
    public Socket? socket => current is { Connected: true } attempt ? attempt.Socket : null;

    /// <summary>Closes any earlier connection, then connects; the result comes as Connect or ConnectError.</summary>
    public void LinkServer(string ip, int port)
    {
        Destroy();
        lock (Live)
        {
            Live.Add(this);
        }

        Socket? sock = null;
        int attemptGeneration;
        lock (gate)
        {
            attemptGeneration = generation;
        }

        try
        {
            var endPoint = new IPEndPoint(ResolveIPv4(ip), port);
            sock = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            var attempt = new Attempt(sock, new FrameDecoder());
            lock (gate)
            {
                attempt.Generation = ++generation;
                attemptGeneration = attempt.Generation;
                current = attempt;
            }

            NetLog.Debug(" 开始与服务器进行连接 ");
            var args = new SocketAsyncEventArgs { RemoteEndPoint = endPoint, UserToken = attempt };
            args.Completed += (_, e) => OnConnectCompleted(e);
            if (!sock.ConnectAsync(args))
            {
                // Completed at once: still report from a thread of its own, never inside LinkServer.
                ThreadPool.UnsafeQueueUserWorkItem(e => OnConnectCompleted(e), args, false);
            }
        }
        catch (Exception e)
        {
            sock?.Dispose();
            lock (gate)
            {
                if (current?.Socket == sock)
                {
                    current = null;
                }

                Report(attemptGeneration, NetConst.ConnectError);
            }

            Forget();
            NetLog.Info(" 1 开始与服务器进行连接异常" + e.Message);
        }
    }

    /// <summary>Frames and sends one packet; any failure is reported as NetError and the packet is dropped.</summary>
    /// <remarks>
    /// A failure on an established connection ends it: a send that stopped part-way has left half a frame on the
    /// wire, and every later frame would be read out of step. The connection reports that one NetError; later sends
    /// on it are dropped without another, until a new <see cref="LinkServer"/>.
    /// </remarks>
    public void SendPacket(BasePacket pkt)
    {
        if (Sendable() is not { } attempt)
        {
            return;
        }

        try
        {
            var sock = attempt.Socket;
            if (!IsSocketConnected(sock) || !sock.Poll(0, SelectMode.SelectWrite))
            {
                End(attempt, "this.IsSocketConnected() falase");
                return;
            }

            var frame = Serializer.BuildFrame(bridge, pkt, pkt.pktType);
            var sent = 0;
            while (sent < frame.Length)
            {
                sent += sock.Send(frame, sent, frame.Length - sent, SocketFlags.None);
            }
        }
        catch (Exception e)
        {
            End(attempt, " net error " + e.Message);
        }
    }

    /// <summary>Sends the heartbeat; its type is read from the script at the first heartbeat.</summary>
    public void HeatUpdate()
    {
        HeatPacket packet;
        try
        {
            packet = new HeatPacket(bridge.ReadHeartbeatType());
        }
        catch (Exception e)
        {
            if (Sendable() is { } attempt)
            {
                End(attempt, " net error " + e.Message);
            }

            return;
        }

        SendPacket(packet);
    }

    // The established connection a send may use. Without one (idle or connecting) the send fails with NetError at
    // once; a connection that has already failed reports nothing more.
    private Attempt? Sendable()
    {
        int sendGeneration;
        Attempt? attempt;
        lock (gate)
        {
            sendGeneration = generation;
            attempt = current is { Connected: true } connected ? connected : null;
            if (attempt is { Lost: true })
            {
                NetLog.Debug("this.IsSocketConnected() falase");
                return null;
            }
        }

        if (attempt is null)
        {
            NetLog.Debug(" net error no connection");
            ReportNow(sendGeneration, NetConst.NetError);
        }

        return attempt;
    }

    /// <summary>Closes the connection and starts afresh; no event of it reaches the script once this has returned.</summary>
    public void Destroy()
    {
        Forget();
        Attempt? old;
        lock (gate)
        {
            old = current;
            current = null;
            generation++;
            idle = new FrameDecoder();
        }

        if (old is null)
        {
            return;
        }

        try
        {
            old.Close(shutdown: true);
            var thread = old.Thread;
            if (thread is not null && thread != Thread.CurrentThread && !thread.Join(StopWait))
            {
                NetLog.Debug("清理有点问题貌似" + "the receive thread did not stop");
            }
        }
        catch (Exception e)
        {
            NetLog.Debug("清理有点问题貌似" + e.Message);
        }
    }

    /// <summary>Ends the connections whose network unit belongs to a script domain that is being dropped. Main thread only.</summary>
    public static void ForgetDomain(ScriptDomain domain)
    {
        List<SelfNetwork> doomed = [];
        lock (Live)
        {
            foreach (var network in Live)
            {
                if (domain.IsHotType((ScriptValues.Unwrap(network.netUnit) ?? network.netUnit).GetType()))
                {
                    doomed.Add(network);
                }
            }
        }

        foreach (var network in doomed)
        {
            network.Destroy();
        }
    }

    /// <summary>A zero-byte send: success or would-block means connected. Needs no change of blocking mode.</summary>
    internal static bool IsSocketConnected(Socket sock)
    {
        sock.Send(ReadOnlySpan<byte>.Empty, SocketFlags.None, out var error);
        return error is SocketError.Success or SocketError.WouldBlock;
    }

    // Prefers an IPv4 address for the IPv4 socket: "localhost" may resolve to ::1 first.
    private IPAddress ResolveIPv4(string ip)
    {
        if (IPAddress.TryParse(ip, out var parsed))
        {
            return parsed;
        }

        foreach (var address in Resolve(ip))
        {
            if (address.AddressFamily == AddressFamily.InterNetwork)
            {
                return address;
            }
        }

        throw new SocketException((int)SocketError.HostNotFound);
    }

    private void OnConnectCompleted(SocketAsyncEventArgs args)
    {
        var hook = ConnectCompletionHook;
        hook?.Invoke(false);
        try
        {
            CompleteConnect(args);
        }
        finally
        {
            hook?.Invoke(true);
        }
    }

    private void CompleteConnect(SocketAsyncEventArgs args)
    {
        var attempt = (Attempt)args.UserToken!;
        var error = args.SocketError;
        args.Dispose();
        lock (gate)
        {
            if (attempt.Generation != generation)
            {
                // Superseded by Destroy or a newer LinkServer: close quietly, report nothing.
                attempt.Close(shutdown: false);
                return;
            }

            try
            {
                if (error != SocketError.Success)
                {
                    throw new SocketException((int)error);
                }

                var sock = attempt.Socket;
                sock.NoDelay = true;
                sock.SendTimeout = SendTimeoutMs;
                sock.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.KeepAlive, true);
                attempt.Connected = true;
                NetLog.Info("与服务器" + sock.RemoteEndPoint + "连接成功");
                unit.AddEvent(NetConst.Connect, unit.ReadNetType());
                if (attempt.Generation != generation)
                {
                    // The script destroyed or relinked from inside its Connect handler.
                    return;
                }

                var thread = new Thread(ReceiveLoop) { IsBackground = true, Name = "SelfNetwork receive" };
                attempt.Thread = thread;
                thread.Start(attempt);
            }
            catch (Exception e)
            {
                attempt.Close(shutdown: false);
                attempt.Connected = false;
                current = null;
                Report(attempt.Generation, NetConst.ConnectError);
                Forget();
                NetLog.Info(" 2 开始与服务器进行连接异常" + e.Message);
            }
        }
    }

    private void ReceiveLoop(object? state)
    {
        var attempt = (Attempt)state!;
        var decoder = attempt.Decoder;
        var sink = new PackSink(this, attempt);
        try
        {
            while (true)
            {
                // Waiting in Poll and receiving only what is there keeps the loop free of allocations (a blocking
                // receive on a socket that connected asynchronously allocates a wait per call); the bounded wait
                // lets a superseded attempt end even if closing its socket did not wake the poll.
                if (!attempt.Socket.Poll(PollMicroseconds, SelectMode.SelectRead))
                {
                    if (attempt.Generation != Volatile.Read(ref generation))
                    {
                        return;
                    }

                    continue;
                }

                var received = attempt.Socket.Receive(decoder.FreeSpace(), SocketFlags.None);
                if (received == 0)
                {
                    End(attempt, "net error  Receive 0 ");
                    return;
                }

                decoder.Commit(received);
                FrameError error;
                lock (gate)
                {
                    if (attempt.Generation != generation)
                    {
                        return;
                    }

                    error = decoder.Decode(sink);
                }

                if (error != FrameError.None)
                {
                    End(attempt, "  net error  " + Describe(error, decoder.nowPktLength));
                    return;
                }
            }
        }
        catch (Exception e)
        {
            End(attempt, "  net error  " + e.Message);
        }
    }

    private static string Describe(FrameError error, int length) => error == FrameError.TooLong
        ? $"frame length {length} exceeds the receive buffer of {buffSize} bytes"
        : $"malformed frame length {length}";

    // The connection is done: one NetError, and the socket is closed so nothing more is sent or piles up behind it.
    // Whichever side finds the failure first reports it; the other then finds the connection already lost.
    private void End(Attempt attempt, string line)
    {
        lock (gate)
        {
            if (attempt.Generation != generation || attempt.Lost)
            {
                return;
            }

            attempt.Lost = true;
            attempt.Close(shutdown: true);
            NetLog.DebugFromThread(line);
            Report(attempt.Generation, NetConst.NetError);
        }

        Forget();
    }

    // Nothing of this connection runs any more: no thread, no socket left open.
    private void Forget()
    {
        lock (Live)
        {
            Live.Remove(this);
        }
    }

    private void ReportNow(int eventGeneration, int eventId)
    {
        lock (gate)
        {
            Report(eventGeneration, eventId);
        }
    }

    // Caller holds the gate. A failing AddEvent while reporting a failure has nowhere left to go but the log.
    private void Report(int eventGeneration, int eventId)
    {
        if (eventGeneration != generation)
        {
            return;
        }

        try
        {
            unit.AddEvent(eventId, unit.ReadNetType());
        }
        catch (Exception e)
        {
            NetLog.DebugFromThread("  net error  " + e.Message);
        }
    }

    private sealed class Attempt(Socket socket, FrameDecoder decoder)
    {
        private int closed;

        public Socket Socket { get; } = socket;

        public FrameDecoder Decoder { get; } = decoder;

        public int Generation { get; set; }

        public bool Connected { get; set; }

        public bool Lost { get; set; }

        public Thread? Thread { get; set; }

        public void Close(bool shutdown)
        {
            if (Interlocked.Exchange(ref closed, 1) == 1)
            {
                return;
            }

            try
            {
                if (shutdown && Connected)
                {
                    Socket.Shutdown(SocketShutdown.Both);
                }
            }
            catch (SocketException)
            {
                // Already reset by the peer: nothing left to shut down.
            }
            finally
            {
                Socket.Close();
            }
        }
    }

    // Runs under the gate. A handler that destroys the connection from inside AddEvent stops the rest of the batch.
    private sealed class PackSink(SelfNetwork owner, Attempt attempt) : IFrameSink
    {
        public void OnFrame(short pktType, short secondCode, ReadOnlySpan<byte> body)
        {
            if (attempt.Generation != owner.generation)
            {
                return;
            }

            var unit = owner.unit;
            unit.AddEvent(NetConst.SocketPack, Deserializer.SocketPackData(unit.ReadNetType(), pktType, secondCode, body.ToArray()));
        }
    }
}
