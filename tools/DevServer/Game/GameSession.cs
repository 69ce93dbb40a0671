/*
 * Runs one client connection of the game server over length-prefixed, big-endian frames. After
 * Start, a reader thread takes frames off the socket, keeps them for NextFrame and answers each by
 * its type, while other threads may send, stream or cause faults. Outgoing bytes pass through
 * SendRaw, whose lock also covers closing. A failed send, Close and Reset end in MarkClosed, which
 * sets the closed flag that the loops watch.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using ProtoBuf;

namespace DevServer.Game;

/// <summary>One client connection of the game server: answers its requests and, on demand, pushes frames or faults.</summary>
public sealed class GameSession : IDisposable
{
    /// <summary>Longest frame the server reads from a client; anything longer closes the session.</summary>
    public const int MaxFrame = 1 << 20;

    /// <summary>
    /// At this count Handle drops the oldest frame for each new one, so a session whose frames
    /// nobody takes does not grow without end.
    /// </summary>
    private const int KeptFrames = 10_000;

    private readonly Socket socket;
    private readonly GameServerOptions options;
    /// <summary>
    /// Held for a whole write and for closing, so frames from different threads do not mix and the
    /// socket is not closed between the check and the send.
    /// </summary>
    private readonly object sendLock = new();
    private readonly BlockingCollection<ReceivedFrame> received = new(new ConcurrentQueue<ReceivedFrame>());
    private readonly Thread reader;
    /// <summary>
    /// Cleared only by the SlowPeer fault. Unlike closed, it stops the reader while the socket
    /// stays open.
    /// </summary>
    private volatile bool reading = true;
    private volatile bool closed;
    private long framesSent;

    internal GameSession(Socket socket, GameServerOptions options)
    {
        this.socket = socket;
        this.options = options;
        // Small writes leave at once instead of being merged, which the chunked SendRaw depends on
        // to show the client split frames.
        socket.NoDelay = true;
        RemoteEndPoint = socket.RemoteEndPoint as IPEndPoint;
        // Only created here; Start runs it after the connect fault, so that fault comes before any
        // reply.
        reader = new Thread(ReadLoop) { IsBackground = true, Name = "GameSession read" };
    }

    public IPEndPoint? RemoteEndPoint { get; }

    /// <summary>Frames pushed or answered so far.</summary>
    public long FramesSent => Interlocked.Read(ref framesSent);

    /// <summary>True once the session has closed its socket or the client has gone.</summary>
    public bool IsClosed => closed;

    internal void Start()
    {
        if (options.FaultOnConnect != GameFault.None)
        {
            Fault(options.FaultOnConnect);
        }

        // Close, Reset and StopMidFrame leave nothing to read. After SlowPeer the reader does
        // start, but it finds reading false and ends without closing the socket.
        if (!closed)
        {
            reader.Start();
        }
    }

    /// <summary>The next frame read from the client, or null when none came in time.</summary>
    public ReceivedFrame? NextFrame(TimeSpan timeout) => received.TryTake(out var frame, timeout) ? frame : null;

    /// <summary>Sends one frame: length, type, reserved 0, second code, body.</summary>
    public void Send(int pktType, int secondCode, ReadOnlySpan<byte> body) => SendRaw(Frame(pktType, secondCode, body));

    /// <summary>Sends a Protocol Buffers message as a frame body.</summary>
    public void Send<T>(int pktType, T message)
    {
        using var stream = new MemoryStream();
        Serializer.Serialize(stream, message);
        // GetBuffer avoids a copy, but its array can be longer than the message, so it is sliced
        // to Length.
        Send(pktType, 0, stream.GetBuffer().AsSpan(0, (int)stream.Length));
    }

    /// <summary>Sends bytes as they are.</summary>
    public void SendRaw(ReadOnlySpan<byte> bytes)
    {
        lock (sendLock)
        {
            // Sending to a closed session does nothing, so GameServer.PushAll can go through its
            // sessions without checking each one.
            if (closed)
            {
                return;
            }

            try
            {
                while (!bytes.IsEmpty)
                {
                    // Send may take only part of the bytes; the slice keeps the rest for the next
                    // turn.
                    bytes = bytes[socket.Send(bytes)..];
                }

                // Counts completed calls: a batch from StartStream adds one, and a chunked send
                // adds one for each piece.
                Interlocked.Increment(ref framesSent);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // A failed send closes the session instead of throwing; callers learn of it
                // through IsClosed.
                MarkClosed();
            }
        }
    }

    /// <summary>Sends bytes in pieces of chunkSize, pausing between them, so the client receives them split.</summary>
    public void SendRaw(byte[] bytes, int chunkSize, TimeSpan pause)
    {
        // 30 bytes with chunkSize 12 go out as 12, 12 and 6. chunkSize must be above zero for
        // offset to advance. The lock covers one piece at a time, so another thread's frame can
        // land between two pieces.
        for (var offset = 0; offset < bytes.Length && !closed; offset += chunkSize)
        {
            SendRaw(bytes.AsSpan(offset, Math.Min(chunkSize, bytes.Length - offset)));
            if (pause > TimeSpan.Zero)
            {
                Thread.Sleep(pause);
            }
        }
    }

    /// <summary>Does one fault on purpose.</summary>
    public void Fault(GameFault fault)
    {
        switch (fault)
        {
            case GameFault.None:
                break;
            case GameFault.Close:
                Close();
                break;
            case GameFault.Reset:
                Reset();
                break;
            case GameFault.Oversized:
                // The length field counts the 8 header bytes after it, so this body makes it
                // exactly 30000, with 30004 bytes sent in all.
                SendRaw(Frame(GameOpcodes.Push, 0, new byte[30000 - 8]));
                break;
            case GameFault.Negative:
                // The first four bytes are -5 in big-endian. -1 would not do, as ReadLoop treats
                // that value as a marker to skip.
                SendRaw([0xFF, 0xFF, 0xFF, 0xFB, 0, 1, 0, 0, 0, 0, 0, 0]);
                break;
            case GameFault.Truncated:
                SendRaw([0, 0, 0, 3, 0, 1, 0]);
                break;
            case GameFault.Garbage:
                // Read as a frame, the first four characters "GET " form the length 1195725856.
                SendRaw(Encoding.ASCII.GetBytes("GET / HTTP/1.1\r\nHost: nowhere\r\n\r\n"));
                break;
            case GameFault.StopMidFrame:
                // The frame is 76 bytes long, so 38 go out: the 12 header bytes and 26 of the 64
                // body bytes.
                var frame = Frame(GameOpcodes.Push, 0, new byte[64]);
                SendRaw(frame.AsSpan(0, frame.Length / 2));
                Close();
                break;
            case GameFault.SlowPeer:
                // Seen only when the reader returns to its loop test, so a read already waiting
                // can still take one more frame.
                reading = false;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(fault), fault, null);
        }
    }

    /// <summary>Runs a text command: "fault NAME", "push TYPE COUNT BODYSIZE", "stream PERSECOND MIN MAX COUNT SEED".</summary>
    public void Command(string text)
    {
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (words.Length == 0)
        {
            return;
        }

        // A word that is not a number throws. For a command sent by the client, ReadLoop catches
        // that and the session closes.
        int Number(int index) => int.Parse(words[index], NumberStyles.Integer, CultureInfo.InvariantCulture);
        switch (words[0])
        {
            // Names match in any case. An unknown name fails this guard and falls to the default,
            // which ignores it.
            case "fault" when words.Length == 2 && Enum.TryParse<GameFault>(words[1], true, out var fault):
                Fault(fault);
                break;
            case "push" when words.Length == 4:
                // Body size is held to 0 to 20000 and the count to at most 10000; a negative count
                // sends nothing.
                var body = new byte[Math.Clamp(Number(3), 0, 20000)];
                for (var i = Math.Min(Number(2), 10_000); i > 0; i--)
                {
                    Send(Number(1), 0, body);
                }

                break;
            case "stream" when words.Length == 6:
                // Runs on its own thread, so the reader goes on answering during the stream.
                StartStream(Number(1), Number(2), Number(3), Number(4), Number(5));
                break;
            default:
                break;
        }
    }

    /// <summary>Pushes count frames of type <see cref="GameOpcodes.Push"/> at a steady rate; each body starts with the
    /// sending moment (<see cref="Stopwatch.GetTimestamp"/>, big-endian) for latency measurements in the same process.</summary>
    /// <remarks>With batch above 1, that many frames go out in one write (to flood a receiver rather than pace it).</remarks>
    public Thread StartStream(int framesPerSecond, int minBody, int maxBody, int count, int seed, int batch = 1)
    {
        batch = Math.Clamp(batch, 1, 256);
        // Each body has to hold the 8-byte timestamp. The maximum is then raised to at least this
        // minimum, as random.Next needs an ordered range.
        minBody = Math.Max(minBody, 8);
        maxBody = Math.Max(maxBody, minBody);
        var thread = new Thread(() =>
        {
            // Seeded filler bytes for the test stream.
#pragma warning disable RS0030
            var random = new Random(seed);
#pragma warning restore RS0030
            var frameSize = 12 + maxBody;
            // Room for a batch of the largest frames: maxBody 100 and batch 4 give 448 bytes. The
            // random fill remains as body content behind each timestamp.
            var block = new byte[frameSize * batch];
            random.NextBytes(block);
            var filled = 0;
            var start = Stopwatch.GetTimestamp();
            for (var n = 0; n < count && !closed; n++)
            {
                // Counted from the start, not from the last frame, so delays do not add up: at 50
                // frames a second, frame 100 is due after 2 seconds. A late stream catches up
                // without waiting.
                var due = start + (long)(n * (double)Stopwatch.Frequency / framesPerSecond);
                while (Stopwatch.GetTimestamp() < due)
                {
                    // Sleeps only while more than 2 ms remain, because Sleep(1) can overrun; the
                    // last stretch is spun for accuracy.
                    if (due - Stopwatch.GetTimestamp() > Stopwatch.Frequency / 500)
                    {
                        Thread.Sleep(1);
                    }
                    else
                    {
                        Thread.SpinWait(50);
                    }
                }

                // The upper bound of Next is exclusive, hence the + 1.
                var bodySize = random.Next(minBody, maxBody + 1);
                var frame = block.AsSpan(filled);
                // The same layout as Frame, written straight into the block to spare an array for
                // each frame.
                BinaryPrimitives.WriteInt32BigEndian(frame, 8 + bodySize);
                BinaryPrimitives.WriteInt16BigEndian(frame[4..], GameOpcodes.Push);
                BinaryPrimitives.WriteInt32BigEndian(frame[6..], 0);
                // The frame number as second code; after 32767 it wraps to 0 and so stays
                // non-negative.
                BinaryPrimitives.WriteInt16BigEndian(frame[10..], (short)(n & 0x7FFF));
                BinaryPrimitives.WriteInt64BigEndian(frame[12..], Stopwatch.GetTimestamp());
                filled += 12 + bodySize;
                // The second test sends an incomplete last batch: 10 frames with batch 4 go out as
                // 4, 4 and 2.
                if ((n + 1) % batch == 0 || n + 1 == count)
                {
                    SendRaw(block.AsSpan(0, filled));
                    filled = 0;
                }
            }
        })
        { IsBackground = true, Name = "GameSession stream" };
        thread.Start();
        return thread;
    }

    /// <summary>Closes in order: the client sees the end of the stream.</summary>
    public void Close()
    {
        lock (sendLock)
        {
            if (closed)
            {
                return;
            }

            try
            {
                // Ends the stream in order before the socket is closed.
                socket.Shutdown(SocketShutdown.Both);
            }
            catch (SocketException)
            {
                // The client went first.
            }

            MarkClosed();
        }
    }

    /// <summary>Aborts the connection: the client sees a reset.</summary>
    public void Reset()
    {
        lock (sendLock)
        {
            if (closed)
            {
                return;
            }

            // Lingering for zero seconds makes the following close drop unsent data and send a
            // reset instead of an orderly end.
            socket.LingerState = new LingerOption(true, 0);
            MarkClosed();
        }
    }

    public void Dispose() => Close();

    /// <summary>A frame as the client expects it.</summary>
    public static byte[] Frame(int pktType, int secondCode, ReadOnlySpan<byte> body)
    {
        // Layout: length in 4 bytes, type in 2, zero in 4, second code in 2, then the body. The
        // length leaves itself out, so a 64-byte body gives 76 bytes with a length of 72.
        var frame = new byte[12 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(frame, 8 + body.Length);
        // Only the low 16 bits are sent: type 40000 travels as -25536.
        BinaryPrimitives.WriteInt16BigEndian(frame.AsSpan(4), unchecked((short)pktType));
        BinaryPrimitives.WriteInt16BigEndian(frame.AsSpan(10), unchecked((short)secondCode));
        body.CopyTo(frame.AsSpan(12));
        return frame;
    }

    /// <summary>
    /// Callers hold sendLock and have found closed false, so this runs once. The flag is set before
    /// the socket closes, so a thread woken by the failing socket already sees it.
    /// </summary>
    private void MarkClosed()
    {
        closed = true;
        socket.Close();
        // Releases a waiting NextFrame at once with null; frames already kept can still be taken.
        received.CompleteAdding();
    }

    private void ReadLoop()
    {
        var header = new byte[4];
        try
        {
            while (reading && !closed)
            {
                if (!ReadExactly(header))
                {
                    break;
                }

                var length = BinaryPrimitives.ReadInt32BigEndian(header);
                // A bare -1 has no frame behind it, so the next four bytes are a new length.
                if (length == -1)
                {
                    continue;
                }

                // Below 8 the rest of the header would not fit. The upper bound is tested before
                // the array is allocated from a number the client chose.
                if (length < 8 || length > MaxFrame)
                {
                    break;
                }

                var frame = new byte[length];
                if (!ReadExactly(frame))
                {
                    break;
                }

                // The array starts after the length field, so offsets are 4 lower than in Frame:
                // type at 0, second code at 6, body at 8.
                Handle(new ReceivedFrame(
                    BinaryPrimitives.ReadInt16BigEndian(frame),
                    BinaryPrimitives.ReadInt32BigEndian(frame.AsSpan(2)),
                    BinaryPrimitives.ReadInt16BigEndian(frame.AsSpan(6)),
                    frame[8..]));
            }
        }
        catch (Exception)
        {
            // A broken client or request ends its session, never the server.
        }

        // After SlowPeer the connection must stay open and unread, so that the client's sends back
        // up.
        if (reading)
        {
            Close();
        }
    }

    private bool ReadExactly(byte[] target)
    {
        var offset = 0;
        while (offset < target.Length)
        {
            // TCP may deliver a frame in parts, so reading goes on until target is full. Zero
            // means the client has ended its stream, and a partly read frame is dropped.
            var count = socket.Receive(target, offset, target.Length - offset, SocketFlags.None);
            if (count == 0)
            {
                return false;
            }

            offset += count;
        }

        return true;
    }

    private void Handle(ReceivedFrame frame)
    {
        if (received.Count >= KeptFrames)
        {
            received.TryTake(out _);
        }

        // Kept before it is answered, so a test that has seen the reply can find the request
        // through NextFrame.
        received.TryAdd(frame);
        // The option is cut to 16 bits, as Frame does, so that both sides compare as they travel.
        if (frame.PacketType == (short)options.HeartbeatType)
        {
            Send(options.HeartbeatType, new HeartbeatReply { serverTime = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() });
        }
        else if (frame.PacketType == (short)options.LoginType)
        {
            var request = Serializer.Deserialize<LoginRequest>(frame.Body.AsSpan());
            // Any non-empty account is accepted: "ann" gets result 0 and the role name "captain
            // ann", an empty one gets result 1.
            var known = request.account.Length > 0;
            Send(GameOpcodes.LoginReply, new LoginReply
            {
                result = known ? 0 : 1,
                roleName = known ? "captain " + request.account : "",
                serverTime = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
            });
        }
        else if (frame.PacketType == (short)options.CommandType)
        {
            // Runs on the reader thread, so no further frame is read until a "push" has sent all
            // its frames.
            Command(Encoding.UTF8.GetString(frame.Body));
        }
        else
        {
            // Any other type is echoed with the same body, but its second code comes back as 0.
            Send(frame.PacketType, 0, frame.Body);
        }
    }
}
