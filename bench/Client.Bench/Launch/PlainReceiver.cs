/*
 * Receives length-prefixed frames on a background thread and passes each body to ReceiveStats.
 * Bytes collect in one reused buffer, where read marks the next unparsed byte and write the end of
 * the received data. The constructor connects and starts the loop; Stop ends it by closing the
 * socket.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Client.Bench.Launch;

/// <summary>The reference: a plain blocking <see cref="Socket.Receive(byte[])"/> loop doing the same framing, one body array per frame.</summary>
internal sealed class PlainReceiver
{
    private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
    private readonly ReceiveStats stats;
    private readonly Thread thread;

    public PlainReceiver(IPEndPoint server, ReceiveStats stats)
    {
        this.stats = stats;
        socket.Connect(server);
        thread = new Thread(Loop) { IsBackground = true, Name = "plain receive" };
        thread.Start();
    }

    public void Stop()
    {
        // Closing the socket makes a blocked Receive throw, which Loop catches as its normal end;
        // without it the join would just wait out its five seconds.
        socket.Close();
        thread.Join(TimeSpan.FromSeconds(5));
    }

    private void Loop()
    {
        var buffer = new byte[20480];
        int read = 0, write = 0;
        try
        {
            while (true)
            {
                if (read == write)
                {
                    read = write = 0;
                }
                else if (buffer.Length - write < 4096)
                {
                    // Moves the unparsed tail to the front when under 4096 bytes are free. A
                    // partial frame thus keeps its bytes and Receive is not handed an empty range;
                    // frames must fit in the buffer as a whole.
                    Array.Copy(buffer, read, buffer, 0, write - read);
                    write -= read;
                    read = 0;
                }

                var received = socket.Receive(buffer, write, buffer.Length - write, SocketFlags.None);
                if (received == 0)
                {
                    return;
                }

                write += received;
                while (write - read >= 4)
                {
                    // The big-endian length excludes its own 4 bytes but includes 8 header bytes
                    // before the body. A length of 108 gives a 100-byte body at read + 12, and
                    // read moves on by 112. Lengths below 8 are not expected.
                    var length = BinaryPrimitives.ReadInt32BigEndian(buffer.AsSpan(read));
                    if (write - read - 4 < length)
                    {
                        break;
                    }

                    var body = buffer.AsSpan(read + 12, length - 8).ToArray();
                    read += 4 + length;
                    stats.Frame(body);
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Stopped.
        }
    }
}
