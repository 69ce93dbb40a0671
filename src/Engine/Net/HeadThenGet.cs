using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace Engine.Net;

/// <summary>
/// A HEAD and a GET for one plain "http://" address, written back to back on one kept-alive connection: the check
/// and the fetch cost one round trip and one write. The HEAD's answer is read first; when it is 404 the GET's answer
/// is never used and the connection is closed. Any thread.
/// </summary>
internal sealed class HeadThenGet
{
    private const int HeadBufferSize = 8192;

    private static readonly byte[] HeadEnd = "\r\n\r\n"u8.ToArray();
    private static readonly byte[] LineEnd = "\r\n"u8.ToArray();

    private static readonly ConcurrentDictionary<string, Pool> Pools = new(StringComparer.Ordinal);

    private HeadThenGet()
    {
    }

    /// <summary>What came back; the body is the first <see cref="Count"/> bytes of <see cref="Body"/>.</summary>
    internal readonly record struct Answer(bool Missing, int StatusCode, string? Reason, byte[] Body, int Count, bool Pooled, long Length, Dictionary<string, string>? Headers, bool TooLong);

    /// <summary>
    /// Sends the pair and reads both answers. A kept connection the server has closed meanwhile is dropped and the
    /// pair sent on the next one;
    /// other failures throw <see cref="IOException"/> or <see cref="HttpRequestException"/>.
    /// </summary>
    public static async Task<Answer> SendAsync(Uri uri, long maxBody, bool pool, Action<int> progress, CancellationToken token)
    {
        var key = uri.Authority;
        var connections = Pools.GetOrAdd(key, _ => new Pool(uri.IdnHost, uri.Port));
        await connections.Slots.WaitAsync(token).ConfigureAwait(false);
        try
        {
            var request = RequestBytes(uri);
            while (true)
            {
                var (connection, reused) = connections.Take();
                if (connection == null)
                {
                    connection = await Connection.OpenAsync(connections.Host, connections.Port, token).ConfigureAwait(false);
                }

                var keep = false;
                try
                {
                    var head = await SendPairAsync(connection, request, reused, token).ConfigureAwait(false);
                    if (head == null)
                    {
                        continue;
                    }

                    if (head.Value.StatusCode == 404)
                    {
                        return new Answer(true, 404, head.Value.Reason, [], 0, false, 0, null, false);
                    }

                    var get = await connection.ReadHeadAsync(token).ConfigureAwait(false) ?? throw new IOException("the server closed the connection before the file's answer");
                    var (answer, reusable) = await connection.ReadBodyAsync(get, maxBody, pool, progress, token).ConfigureAwait(false);
                    keep = reusable;
                    return answer;
                }
                finally
                {
                    if (keep && connection.Clean)
                    {
                        connections.Give(connection);
                    }
                    else
                    {
                        connection.Dispose();
                    }
                }
            }
        }
        finally
        {
            connections.Slots.Release();
        }
    }

    /// <summary>
    /// Writes the pair and reads the HEAD's answer. Null when <paramref name="mayBeStale"/> and the kept connection
    /// turned out closed before any answer: the pair is then sent again on a new one.
    /// </summary>
    private static async Task<Head?> SendPairAsync(Connection connection, byte[] request, bool mayBeStale, CancellationToken token)
    {
        try
        {
            await connection.Stream.WriteAsync(request, token).ConfigureAwait(false);
            var head = await connection.ReadHeadAsync(token).ConfigureAwait(false);
            return head ?? (mayBeStale ? null : throw new IOException("the server closed the connection before answering"));
        }
        catch (IOException) when (mayBeStale && !connection.AnyRead)
        {
            return null;
        }
    }

    private static byte[] RequestBytes(Uri uri)
    {
        var target = uri.PathAndQuery;
        var host = uri.Authority;
        return Encoding.ASCII.GetBytes("HEAD " + target + " HTTP/1.1\r\nHost: " + host + "\r\n\r\nGET " + target + " HTTP/1.1\r\nHost: " + host + "\r\n\r\n");
    }

    /// <summary>Kept connections to one server, at most <see cref="WebRequest.MaxConnectionsPerServer"/> in use.</summary>
    private sealed class Pool(string host, int port)
    {
        private readonly ConcurrentBag<Connection> idle = [];

        public string Host { get; } = host;

        public int Port { get; } = port;

        public SemaphoreSlim Slots { get; } = new(WebRequest.MaxConnectionsPerServer);

        public (Connection? Connection, bool Reused) Take() => idle.TryTake(out var c) ? (c, true) : (null, false);

        public void Give(Connection connection)
        {
            connection.Kept();
            idle.Add(connection);
        }
    }

    /// <summary>The status line and the headers that matter of one answer.</summary>
    private readonly record struct Head(int StatusCode, string Reason, long Length, bool Chunked, bool Close, Dictionary<string, string> Headers);

    /// <summary>One socket with a read buffer that may hold the start of the next answer.</summary>
    private sealed class Connection : IDisposable
    {
        private readonly Socket socket;
        private readonly byte[] buffer = new byte[HeadBufferSize];
        private int start;
        private int end;

        private Connection(Socket socket)
        {
            this.socket = socket;
            Stream = new NetworkStream(socket, ownsSocket: true);
        }

        public NetworkStream Stream { get; }

        /// <summary>True once a byte was read on this connection since it was last taken from the pool.</summary>
        public bool AnyRead { get; private set; }

        public static async Task<Connection> OpenAsync(string host, int port, CancellationToken token)
        {
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                await socket.ConnectAsync(host, port, token).ConfigureAwait(false);
                return new Connection(socket);
            }
            catch (SocketException e)
            {
                socket.Dispose();
                throw new HttpRequestException(e.Message, e);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        }

        public void Dispose() => Stream.Dispose();

        /// <summary>True when no byte beyond the answers read is buffered (anything else would be read as the next answer).</summary>
        public bool Clean => start == end;

        public void Kept() => AnyRead = false;

        /// <summary>Reads one answer's status line and headers; null when the connection ended before its first byte.</summary>
        public async Task<Head?> ReadHeadAsync(CancellationToken token)
        {
            var endOfHead = await FindAsync(HeadEnd, "an answer's headers", token).ConfigureAwait(false);
            if (endOfHead < 0)
            {
                return null;
            }

            var text = Encoding.ASCII.GetString(buffer, start, endOfHead);
            start += endOfHead + HeadEnd.Length;
            return Parse(text);
        }

        /// <summary>Reads the body the head announces; also tells whether the connection may carry the next pair.</summary>
        public async Task<(Answer Answer, bool Reusable)> ReadBodyAsync(Head head, long maxBody, bool pool, Action<int> progress, CancellationToken token)
        {
            var reason = head.Reason;
            if (head.Length >= 0 && !head.Chunked)
            {
                if ((maxBody > 0 && head.Length > maxBody) || head.Length > Array.MaxLength)
                {
                    return (new Answer(false, head.StatusCode, reason, [], 0, false, head.Length, head.Headers, true), false);
                }

                var size = (int)head.Length;
                var body = size == 0 ? [] : pool ? BodyPool.Rent(size) : new byte[size];
                var filled = await FillAsync(body, size, progress, token).ConfigureAwait(false);
                if (filled < size)
                {
                    // Cut short: what came is the body.
                    var part = body.AsSpan(0, filled).ToArray();
                    if (pool)
                    {
                        BodyPool.Return(body);
                    }

                    return (new Answer(false, head.StatusCode, reason, part, filled, false, head.Length, head.Headers, false), false);
                }

                return (new Answer(false, head.StatusCode, reason, body, size, pool && size > 0, head.Length, head.Headers, false), !head.Close);
            }

            using var all = new MemoryStream();
            var tooLong = head.Chunked
                ? await ReadChunkedAsync(all, maxBody, progress, token).ConfigureAwait(false)
                : await ReadToEndAsync(all, maxBody, progress, token).ConfigureAwait(false);
            var bytes = tooLong ? [] : all.ToArray();
            return (new Answer(false, head.StatusCode, reason, bytes, bytes.Length, false, -1, head.Headers, tooLong), head.Chunked && !head.Close && !tooLong);
        }

        private static Head Parse(string text)
        {
            var lines = text.Split("\r\n");
            var status = lines[0].Split(' ', 3);
            if (status.Length < 2 || !status[0].StartsWith("HTTP/1.", StringComparison.Ordinal) || !int.TryParse(status[1], NumberStyles.None, CultureInfo.InvariantCulture, out var code))
            {
                throw new HttpRequestException("not an HTTP/1.x answer: " + lines[0]);
            }

            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            long length = -1;
            var chunked = false;
            var close = status[0] == "HTTP/1.0";
            for (var i = 1; i < lines.Length; i++)
            {
                var colon = lines[i].IndexOf(':', StringComparison.Ordinal);
                if (colon <= 0)
                {
                    continue;
                }

                var name = lines[i][..colon].Trim();
                var value = lines[i][(colon + 1)..].Trim();
                headers[name] = headers.TryGetValue(name, out var before) ? before + ", " + value : value;
                if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase) && !long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out length))
                {
                    throw new HttpRequestException("bad Content-Length: " + value);
                }
                else if (name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase))
                {
                    chunked = value.EndsWith("chunked", StringComparison.OrdinalIgnoreCase);
                }
                else if (name.Equals("Connection", StringComparison.OrdinalIgnoreCase))
                {
                    close = value.Contains("close", StringComparison.OrdinalIgnoreCase);
                }
            }

            // A 1xx, 204 or 304 answer has no body whatever it announces.
            if (code is < 200 or 204 or 304)
            {
                length = 0;
                chunked = false;
            }

            return new Head(code, status.Length > 2 ? status[2] : "", length, chunked, close, headers);
        }

        /// <summary>Fills <paramref name="body"/> up to <paramref name="size"/> bytes, buffered ones first; returns how many came.</summary>
        private async Task<int> FillAsync(byte[] body, int size, Action<int> progress, CancellationToken token)
        {
            var filled = Math.Min(size, end - start);
            buffer.AsSpan(start, filled).CopyTo(body);
            start += filled;
            progress(filled);
            while (filled < size)
            {
                var n = await Stream.ReadAsync(body.AsMemory(filled, size - filled), token).ConfigureAwait(false);
                if (n == 0)
                {
                    break;
                }

                filled += n;
                progress(n);
            }

            return filled;
        }

        private async Task<bool> ReadToEndAsync(MemoryStream into, long maxBody, Action<int> progress, CancellationToken token)
        {
            var piece = ArrayPool<byte>.Shared.Rent(81920);
            try
            {
                into.Write(buffer, start, end - start);
                start = end;
                int n;
                do
                {
                    if (maxBody > 0 && into.Length > maxBody)
                    {
                        return true;
                    }

                    n = await Stream.ReadAsync(piece, token).ConfigureAwait(false);
                    into.Write(piece, 0, n);
                    progress(n);
                }
                while (n > 0);
                return false;
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(piece);
            }
        }

        private async Task<bool> ReadChunkedAsync(MemoryStream into, long maxBody, Action<int> progress, CancellationToken token)
        {
            while (true)
            {
                var line = await ReadLineAsync(token).ConfigureAwait(false);
                var semicolon = line.IndexOf(';', StringComparison.Ordinal);
                if (!long.TryParse(semicolon < 0 ? line : line[..semicolon], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var size) || size < 0)
                {
                    throw new HttpRequestException("bad chunk size: " + line);
                }

                if (size == 0)
                {
                    // Trailers end with an empty line.
                    while ((await ReadLineAsync(token).ConfigureAwait(false)).Length > 0)
                    {
                    }

                    return false;
                }

                if (maxBody > 0 && into.Length + size > maxBody)
                {
                    return true;
                }

                var chunk = new byte[size];
                if (await FillAsync(chunk, (int)size, progress, token).ConfigureAwait(false) < size)
                {
                    throw new IOException("the connection ended inside a chunk");
                }

                into.Write(chunk);
                if ((await ReadLineAsync(token).ConfigureAwait(false)).Length != 0)
                {
                    throw new HttpRequestException("a chunk does not end with a line break");
                }
            }
        }

        private async Task<string> ReadLineAsync(CancellationToken token)
        {
            var lineEnd = await FindAsync(LineEnd, "a chunked body", token).ConfigureAwait(false);
            if (lineEnd < 0)
            {
                throw new IOException("the connection ended inside a chunked body");
            }

            var line = Encoding.ASCII.GetString(buffer, start, lineEnd);
            start += lineEnd + LineEnd.Length;
            return line;
        }

        /// <summary>
        /// Reads until <paramref name="mark"/> is buffered; returns its offset from the unread start, or -1 when the
        /// connection ended with nothing buffered (inside <paramref name="what"/> it is an error).
        /// </summary>
        private async Task<int> FindAsync(byte[] mark, string what, CancellationToken token)
        {
            int found;
            while ((found = buffer.AsSpan(start, end - start).IndexOf(mark)) < 0)
            {
                if (start > 0)
                {
                    buffer.AsSpan(start, end - start).CopyTo(buffer);
                    end -= start;
                    start = 0;
                }

                if (end == buffer.Length)
                {
                    throw new HttpRequestException(what + " longer than " + HeadBufferSize + " bytes");
                }

                var n = await Stream.ReadAsync(buffer.AsMemory(end), token).ConfigureAwait(false);
                if (n == 0)
                {
                    return end == start ? -1 : throw new IOException("the connection ended inside " + what);
                }

                end += n;
                AnyRead = true;
            }

            return found;
        }
    }
}
