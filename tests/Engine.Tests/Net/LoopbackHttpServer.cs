/*
 * Answers web requests over a real socket with fixed replies. The constructor starts the listener
 * and hands the accept loop to the pool, which runs ServeAsync for each connection. ServeAsync
 * reads the head up to its blank line, then as many body bytes as Content-Length states, and picks
 * the reply by method and path. Connections to /slow go into a list shared between pool threads
 * and Dispose, so it is used under its lock.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Net;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 (ephemeral port) for web request tests: one request per connection.
/// GET /hello → "hello"; POST /echo → the body back, with the request's X-Test header; /slow → never answers;
/// anything else → 404 "no such page".
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests don't collide.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly List<TcpClient> held = [];

    public LoopbackHttpServer()
    {
        // Must run before BaseUrl is read: LocalEndpoint carries the chosen port only once the
        // listener is bound. Connections made before the loop runs wait in the backlog.
        listener.Start();
        _ = Task.Run(() => LoopbackAccept.RunAsync(listener, ServeAsync, stop.Token));
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";

    public void Dispose()
    {
        // Ends a pending accept with a cancellation, which the accept loop takes as its signal to
        // return.
        stop.Cancel();
        listener.Stop();
        lock (held)
        {
            foreach (var c in held)
            {
                c.Dispose();
            }
        }

        stop.Dispose();
    }

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var head = await ReadHeadAsync(stream);
            var lines = head.Split("\r\n");
            var parts = lines[0].Split(' ');
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var line in lines.Skip(1))
            {
                // "X-Test: abc" has its colon at 6 and gives "X-Test" and "abc"; a line without a
                // name before the colon is skipped, and a repeated name keeps its last value.
                var colon = line.IndexOf(':', StringComparison.Ordinal);
                if (colon > 0)
                {
                    headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
                }
            }

            // Without a Content-Length the array is empty and the read below returns at once.
            var body = new byte[headers.TryGetValue("Content-Length", out var len) ? int.Parse(len, System.Globalization.CultureInfo.InvariantCulture) : 0];
            await stream.ReadExactlyAsync(body);

            switch (parts[0], parts[1])
            {
                case ("GET", "/hello"):
                    await RespondAsync(stream, "200 OK", Encoding.UTF8.GetBytes("hello"), "");
                    break;
                case ("POST", "/echo"):
                    await RespondAsync(stream, "200 OK", body, "X-Echo: " + headers.GetValueOrDefault("X-Test", "") + "\r\n");
                    break;
                case ("GET", "/empty"):
                    await RespondAsync(stream, "200 OK", [], "");
                    break;
                case ("GET", "/nolength"):
                    // No length: the body ends when the connection closes.
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\nuntil the end"));
                    await stream.FlushAsync();
                    break;
                case (_, "/slow"):
                    lock (held)
                    {
                        held.Add(client);
                    }

                    // Returns past the Dispose below, so the socket stays open and unanswered
                    // until the server is disposed.
                    return;
                default:
                    await RespondAsync(stream, "404 Not Found", Encoding.UTF8.GetBytes("no such page"), "");
                    break;
            }

            client.Dispose();
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or EndOfStreamException)
        {
            client.Dispose();
        }
    }

    /// <summary>
    /// Reads one byte at a time so that nothing after the blank line is taken from the stream: the
    /// body is read separately. TrimEnd drops the closing line breaks, so splitting the head gives
    /// no empty lines.
    /// </summary>
    private static async Task<string> ReadHeadAsync(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        while (bytes.Count < 65536)
        {
            if (await stream.ReadAsync(one) == 0)
            {
                throw new EndOfStreamException();
            }

            bytes.Add(one[0]);
            var n = bytes.Count;
            if (n >= 4 && bytes[n - 4] == '\r' && bytes[n - 3] == '\n' && bytes[n - 2] == '\r' && bytes[n - 1] == '\n')
            {
                break;
            }
        }

        return Encoding.ASCII.GetString([.. bytes]).TrimEnd();
    }

    private static async Task RespondAsync(NetworkStream stream, string status, byte[] body, string extraHeaders)
    {
        // The extra headers go in as they are, so a non-empty value must end with its own line
        // break.
        var head = $"HTTP/1.1 {status}\r\nContent-Length: {body.Length}\r\nContent-Type: application/octet-stream\r\n{extraHeaders}Connection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(body);
        await stream.FlushAsync();
    }
}
