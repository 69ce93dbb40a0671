/*
 * Serves canned pages over a raw TCP socket, so that tests control exactly how a body is framed
 * and when a connection ends. The constructor starts the accept loop in the background, and each
 * client is handled by ServeAsync, which reads requests in turn and writes what Answer builds.
 * Tests change pages and read the log while connections are running, so both collections are
 * guarded by their own lock. Dispose stops accepting.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Net;

/// <summary>
/// An HTTP/1.1 server on 127.0.0.1 (ephemeral port) that answers any number of requests per connection, read one
/// after another as they come (so back-to-back requests are served in order). Pages are set per path; anything
/// else is 404. Logs each request as "connection method path". With <see cref="CloseAfterGet"/> it closes the
/// connection after each GET's answer, without saying so.
/// </summary>
public sealed class KeptAliveHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, which BaseUrl reads back after the listener has
    /// started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Dictionary<string, Served> pages = new(StringComparer.Ordinal);
    private readonly List<string> log = [];
    private int connections;

    public KeptAliveHttpServer()
    {
        listener.Start();
        // The number given to each client starts at 1 and is the connection id in the log, so a
        // test can tell a reused connection from a new one.
        _ = Task.Run(() => LoopbackAccept.RunAsync(listener, client => ServeAsync(client, Interlocked.Increment(ref connections)), stop.Token));
    }

    /// <summary>How a page's body is framed.</summary>
    public enum Framing
    {
        Length,
        Chunked,
        UntilClose,
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";

    public bool CloseAfterGet { get; set; }

    public IReadOnlyList<string> Log
    {
        get
        {
            lock (log)
            {
                // Returns a copy taken under the lock, so a caller can go through it while further
                // requests are being logged.
                return [.. log];
            }
        }
    }

    /// <summary>
    /// The path is matched exactly, including case, and must be given without its leading slash,
    /// because ServeAsync strips it from the request. Setting a path again replaces its page.
    /// </summary>
    public void Page(string path, int status, string body, Framing framing = Framing.Length)
    {
        lock (pages)
        {
            pages[path] = new Served(status, Encoding.UTF8.GetBytes(body), framing);
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
    }

    private async Task ServeAsync(TcpClient client, int id)
    {
        using (client)
        {
            try
            {
                // One reader serves the whole connection: it may already have buffered the start
                // of the next request, which a new reader would lose.
                var reader = new StreamReader(client.GetStream(), Encoding.ASCII);
                var stream = client.GetStream();
                // A null line means the client closed the connection; that or an empty line ends
                // the loop.
                while (await reader.ReadLineAsync() is { Length: > 0 } requestLine)
                {
                    // Headers are read and dropped up to the blank line. No request body is read,
                    // so requests must not carry one.
                    while (await reader.ReadLineAsync() is { Length: > 0 })
                    {
                    }

                    var parts = requestLine.Split(' ');
                    var (method, path) = (parts[0], parts[1].TrimStart('/'));
                    lock (log)
                    {
                        log.Add($"{id} {method} {path}");
                    }

                    Served page;
                    lock (pages)
                    {
                        page = pages.TryGetValue(path, out var p) ? p : new Served(404, "no such page"u8.ToArray(), Framing.Length);
                    }

                    await stream.WriteAsync(Answer(page, method == "HEAD"));
                    // With UntilClose framing the closed connection is the only mark of the body's
                    // end. A HEAD answer has no body, so it leaves the connection open.
                    if (method == "GET" && (page.Framing == Framing.UntilClose || CloseAfterGet))
                    {
                        return;
                    }
                }
            }
            catch (IOException)
            {
            }
        }
    }

    private static byte[] Answer(Served page, bool head)
    {
        var text = new StringBuilder().Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {page.Status} {(page.Status == 200 ? "OK" : "Other")}\r\n");
        var body = page.Body;
        switch (page.Framing)
        {
            case Framing.Length:
                text.Append(CultureInfo.InvariantCulture, $"Content-Length: {body.Length}\r\n\r\n");
                break;
            case Framing.Chunked:
                text.Append("Transfer-Encoding: chunked\r\n\r\n");
                break;
            // UntilClose sends neither a length nor an encoding header.
            default:
                text.Append("\r\n");
                break;
        }

        var bytes = new List<byte>(Encoding.ASCII.GetBytes(text.ToString()));
        // HEAD gets the same status and framing headers as GET would, but no body.
        if (head)
        {
            return [.. bytes];
        }

        if (page.Framing == Framing.Chunked)
        {
            // Two chunks with an extension on the first, then the end and one trailer.
            var half = body.Length / 2;
            // Chunk sizes are hexadecimal byte counts. The body "hello" has half = 2 and is sent
            // as a chunk of 2 with "he", then a chunk of 3 with "llo".
            bytes.AddRange(Encoding.ASCII.GetBytes(half.ToString("x", CultureInfo.InvariantCulture) + ";ext=1\r\n"));
            bytes.AddRange(body[..half]);
            bytes.AddRange(Encoding.ASCII.GetBytes("\r\n" + (body.Length - half).ToString("x", CultureInfo.InvariantCulture) + "\r\n"));
            bytes.AddRange(body[half..]);
            bytes.AddRange("\r\n0\r\nX-Trailer: 1\r\n\r\n"u8.ToArray());
        }
        else
        {
            bytes.AddRange(body);
        }

        return [.. bytes];
    }

    private sealed record Served(int Status, byte[] Body, Framing Framing);
}
