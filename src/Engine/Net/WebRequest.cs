using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Engine.Core;
using Engine.Routines;

namespace Engine.Net;

/// <summary>
/// An HTTP GET or POST (or a "file://" read) run off the main thread. Its result (IsDone, Error, Bytes, Text,
/// StatusCode) is published on the main thread through the main-thread queue; a routine may yield it to wait.
/// Create with <see cref="Get"/> or <see cref="Post(string, byte[], string)"/>, set headers and timeout, then <see cref="Send"/>.
/// </summary>
public sealed class WebRequest : CompletionWait<WebRequest>, IDisposable
{
    /// <summary>Error text of a request that ran out of time.</summary>
    public const string TimeoutError = "Request timeout";

    /// <summary>Error text of a cancelled request.</summary>
    public const string AbortedError = "Request aborted";

    /// <summary>Error text of an answer longer than <see cref="MaxBodyBytes"/>.</summary>
    public const string BodyTooLongError = "Body longer than allowed";

    /// <summary>Connections kept to one server at most; further requests wait for a free one (many small downloads).</summary>
    public const int MaxConnectionsPerServer = 64;

    /// <summary>Largest announced length read into an array made up front; a longer body grows as it comes.</summary>
    private const int ExactBodyLimit = 64 << 20;

    private static readonly HttpClient Client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5), MaxConnectionsPerServer = MaxConnectionsPerServer })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly List<KeyValuePair<string, string>> headers = [];
    private readonly Dictionary<string, string> responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private readonly byte[]? body;
    private readonly string? contentType;
    private CancellationTokenSource? cancel;
    private string? text;
    private long received;
    private long expected = -1;
    private long sent;

    private WebRequest(string url, string method, byte[]? body, string? contentType)
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = url;
        Method = method;
        this.body = body;
        this.contentType = contentType;
    }

    public string Url { get; }

    protected override string ListenerContext => "web request callback for " + Url;

    /// <summary>"GET" or "POST".</summary>
    public string Method { get; }

    /// <summary>Seconds before the request fails with <see cref="TimeoutError"/>; 0 waits without limit.</summary>
    public float TimeoutSeconds { get; set; }

    /// <summary>True once <see cref="Send"/> was called.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>Null on success; otherwise what went wrong ("404 Not Found", <see cref="TimeoutError"/>, ...).</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status code (200/404 for "file://" reads); 0 when no answer came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>
    /// Set before <see cref="Send"/>: a HEAD asks first whether the file is there, and the GET follows at once unless
    /// it answers 404 (any other answer, or none, counts as present, so a network failure still gets the fetch). To a
    /// plain "http://" address without extra headers the two are written together on one kept connection
    /// (<see cref="HeadThenGet"/>): one round trip, and the GET's answer is used only once the HEAD's has been read.
    /// </summary>
    public bool CheckExistsFirst { get; set; }

    /// <summary>
    /// Set before <see cref="Send"/>: the most body bytes the answer may have (0: no bound). A longer answer fails with
    /// <see cref="BodyTooLongError"/>, unread when its length is announced and cut off as soon as it is not.
    /// </summary>
    public long MaxBodyBytes { get; set; }

    /// <summary>True when the check of <see cref="CheckExistsFirst"/> was answered 404; no GET was sent then.</summary>
    public bool Missing { get; private set; }

    /// <summary>The response body (also for an error status); empty before completion.</summary>
    public byte[] Bytes { get; private set; } = [];

    /// <summary>The response body as UTF-8 text.</summary>
    public string Text => text ??= Encoding.UTF8.GetString(Bytes);

    /// <summary>Response headers, by case-insensitive name (main thread, after completion).</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders => responseHeaders;

    /// <summary>Bytes of the body received so far (any thread).</summary>
    public long DownloadedBytes => Interlocked.Read(ref received);

    /// <summary>0..1 of the body received; 0 while the length is unknown, 1 when done.</summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone)
            {
                return 1f;
            }

            var total = Interlocked.Read(ref expected);
            return total > 0 ? Math.Clamp(DownloadedBytes / (float)total, 0f, 1f) : 0f;
        }
    }

    /// <summary>
    /// Called on the pool thread that read a successful answer, before the result is published on the main thread,
    /// with the body as the first <c>count</c> bytes of a pooled array; lets a caller check and keep a download
    /// without waiting for a frame or copying it. Returning true keeps the array: the caller gives it back to
    /// <see cref="BodyPool"/> when done with it, and <see cref="Bytes"/> stays empty. Returning false
    /// leaves it to the request, which publishes the body as usual. Set before <see cref="Send"/>.
    /// </summary>
    public Func<byte[], int, bool>? Arrived { get; set; }

    /// <summary>0..1 of the request body sent (1 once sent, or when there is none).</summary>
    public float UploadProgress => body == null || body.Length == 0 ? (IsStarted ? 1f : 0f) : Interlocked.Read(ref sent) / (float)body.Length;

    public static WebRequest Get(string url) => new(url, "GET", null, null);

    public static WebRequest Post(string url, byte[] body, string contentType = "application/octet-stream")
    {
        ArgumentNullException.ThrowIfNull(body);
        return new WebRequest(url, "POST", body, contentType);
    }

    public static WebRequest Post(string url, string body, string contentType = "text/plain; charset=utf-8")
    {
        ArgumentNullException.ThrowIfNull(body);
        return new WebRequest(url, "POST", Encoding.UTF8.GetBytes(body), contentType);
    }

    /// <summary>Adds a request header; only before <see cref="Send"/>.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (IsStarted)
        {
            throw new InvalidOperationException("headers are set before the request is sent");
        }

        headers.Add(new KeyValuePair<string, string>(name, value));
    }

    /// <summary>A response header, or null.</summary>
    public string? GetResponseHeader(string name) => responseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>Starts the request (once); returns this, so <c>yield return WebRequest.Get(url).Send()</c> waits for it.</summary>
    public WebRequest Send()
    {
        if (IsStarted)
        {
            return this;
        }

        IsStarted = true;
        cancel = new CancellationTokenSource();
        var token = cancel.Token;
        _ = Task.Run(() => RunAsync(token), CancellationToken.None);
        return this;
    }

    /// <summary>
    /// Main thread only. A "file://" read (without <see cref="Arrived"/>) is made within the call, so the request is
    /// done when it returns and a routine copying built-in files needs no frame per file; any other request is sent
    /// as by <see cref="Send"/>.
    /// </summary>
    public WebRequest SendNow()
    {
        if (IsStarted || body != null || Arrived != null || !Uri.TryCreate(Url, UriKind.Absolute, out var uri) || !uri.IsFile)
        {
            return Send();
        }

        IsStarted = true;
        Outcome outcome;
        var path = uri.LocalPath;
        try
        {
            if (File.Exists(path))
            {
                var content = File.ReadAllBytes(path);
                Interlocked.Exchange(ref expected, content.Length);
                Interlocked.Exchange(ref received, content.Length);
                outcome = new Outcome(null, 200, content, null);
            }
            else
            {
                outcome = new Outcome("Cannot open file: " + path, 404, [], null);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            outcome = new Outcome(e.Message, 0, [], null);
        }

        Publish(outcome);
        return this;
    }

    /// <summary>Stops the request: it is done at once with <see cref="AbortedError"/>; a later answer is dropped.</summary>
    public void Cancel()
    {
        if (IsDone)
        {
            return;
        }

        cancel?.Cancel();
        Publish(new Outcome(AbortedError, 0, [], null));
    }

    /// <summary>Cancels a request still running.</summary>
    public void Dispose()
    {
        Cancel();
        cancel?.Dispose();
    }

    private async Task RunAsync(CancellationToken token)
    {
        Outcome outcome;
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(token);
        if (TimeoutSeconds > 0f)
        {
            limit.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
        }

        try
        {
            outcome = Uri.TryCreate(Url, UriKind.Absolute, out var uri) && uri.IsFile
                ? await ReadFileAsync(uri, limit.Token).ConfigureAwait(false)
                : await SendHttpAsync(limit.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            outcome = new Outcome(token.IsCancellationRequested ? AbortedError : TimeoutError, 0, [], null);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or InvalidOperationException or UriFormatException or NotSupportedException)
        {
            outcome = new Outcome(e.Message, 0, [], null);
        }

        if (outcome.Error == null && outcome.Pooled == null && Arrived != null)
        {
            // An empty body, one of unknown length or a file read: offered in a pooled array all the same.
            var copy = BodyPool.Rent(outcome.Bytes.Length);
            outcome.Bytes.CopyTo(copy, 0);
            outcome = outcome with { Pooled = copy, Count = outcome.Bytes.Length };
        }

        if (outcome.Pooled != null)
        {
            outcome = Hand(outcome, outcome.Pooled, token);
        }

        MainThread.Post(() => Publish(outcome));
    }

    private async Task<Outcome> ReadFileAsync(Uri uri, CancellationToken token)
    {
        if (body != null)
        {
            return new Outcome("file URLs can only be read", 0, [], null);
        }

        var path = uri.LocalPath;
        if (!File.Exists(path))
        {
            return new Outcome("Cannot open file: " + path, 404, [], null);
        }

        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 81920, useAsync: true);
        Interlocked.Exchange(ref expected, stream.Length);
        var (content, _, _) = await ReadAllAsync(stream, stream.Length, pool: false, token).ConfigureAwait(false);
        return new Outcome(null, 200, content, null);
    }

    private async Task<Outcome> SendHttpAsync(CancellationToken token)
    {
        if (CheckExistsFirst && body == null && headers.Count == 0 && Uri.TryCreate(Url, UriKind.Absolute, out var plain) && plain.Scheme == Uri.UriSchemeHttp)
        {
            return await CheckThenGetAsync(plain, token).ConfigureAwait(false);
        }

        if (CheckExistsFirst && body == null && !await ExistsAsync(token).ConfigureAwait(false))
        {
            return new Outcome("404 Not Found", 404, [], null) { Missing = true };
        }

        using var message = new HttpRequestMessage(body == null ? HttpMethod.Get : HttpMethod.Post, Url);
        if (body != null)
        {
            message.Content = new ProgressContent(body, n => Interlocked.Exchange(ref sent, n));
            message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType!);
        }

        foreach (var (name, value) in headers)
        {
            if (!message.Headers.TryAddWithoutValidation(name, value) && message.Content != null)
            {
                message.Content.Headers.Remove(name);
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }

        using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        var answerHeaders = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var h in response.Headers)
        {
            answerHeaders[h.Key] = string.Join(", ", h.Value);
        }

        foreach (var h in response.Content.Headers)
        {
            answerHeaders[h.Key] = string.Join(", ", h.Value);
        }

        var length = response.Content.Headers.ContentLength ?? -1;
        Interlocked.Exchange(ref expected, length);
        var code = (int)response.StatusCode;
        if (MaxBodyBytes > 0 && length > MaxBodyBytes)
        {
            return new Outcome(BodyTooLongError, code, [], answerHeaders);
        }

        var error = response.IsSuccessStatusCode ? null : $"{code} {response.ReasonPhrase ?? ((HttpStatusCode)code).ToString()}";
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var (answer, count, pooled) = await ReadAllAsync(stream, length, Arrived != null, token).ConfigureAwait(false);
        return pooled ? new Outcome(error, code, [], answerHeaders) { Pooled = answer, Count = count } : new Outcome(error, code, answer, answerHeaders);
    }

    /// <summary>The check and the fetch as one pair on a kept connection (a plain address without extra headers).</summary>
    private async Task<Outcome> CheckThenGetAsync(Uri uri, CancellationToken token)
    {
        var answer = await HeadThenGet.SendAsync(uri, MaxBodyBytes, Arrived != null, n => Interlocked.Add(ref received, n), token).ConfigureAwait(false);
        if (answer.Missing)
        {
            return new Outcome("404 Not Found", 404, [], null) { Missing = true };
        }

        Interlocked.Exchange(ref expected, answer.Length);
        var code = answer.StatusCode;
        if (answer.TooLong)
        {
            return new Outcome(BodyTooLongError, code, [], answer.Headers);
        }

        var error = code is >= 200 and < 300 ? null : $"{code} {(answer.Reason is { Length: > 0 } reason ? reason : ((HttpStatusCode)code).ToString())}";
        return answer.Pooled
            ? new Outcome(error, code, [], answer.Headers) { Pooled = answer.Body, Count = answer.Count }
            : new Outcome(error, code, answer.Body, answer.Headers);
    }

    private async Task<bool> ExistsAsync(CancellationToken token)
    {
        try
        {
            using var head = new HttpRequestMessage(HttpMethod.Head, Url);
            using var response = await Client.SendAsync(head, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            return response.StatusCode != HttpStatusCode.NotFound;
        }
        catch (HttpRequestException)
        {
            return true;
        }
    }

    /// <summary>
    /// Reads the body; with a known length straight into an array of that size, or a pooled one when
    /// <paramref name="pool"/> is set (many small downloads would otherwise make a read buffer, a growing copy and a
    /// final copy each). Returns the array, the body's length in it and whether it is pooled.
    /// </summary>
    private async Task<(byte[] Body, int Count, bool Pooled)> ReadAllAsync(Stream stream, long length, bool pool, CancellationToken token)
    {
        if (length == 0)
        {
            return ([], 0, false);
        }

        if (length > 0 && length <= ExactBodyLimit)
        {
            var size = (int)length;
            byte[]? array = pool ? BodyPool.Rent(size) : new byte[size];
            try
            {
                var filled = 0;
                int got;
                while (filled < size && (got = await stream.ReadAsync(array.AsMemory(filled, size - filled), token).ConfigureAwait(false)) > 0)
                {
                    filled += got;
                    Interlocked.Add(ref received, got);
                }

                if (filled < size)
                {
                    // Cut short: what came is the body.
                    return (array.AsSpan(0, filled).ToArray(), filled, false);
                }

                var probe = new byte[1];
                if (await stream.ReadAsync(probe, token).ConfigureAwait(false) == 0)
                {
                    var whole = array;
                    array = null;
                    return (whole, size, pool);
                }

                // More than announced: keep reading the rest as of unknown length.
                Interlocked.Add(ref received, 1);
                using var longer = new MemoryStream();
                longer.Write(array, 0, size);
                longer.Write(probe);
                await CopyCountedAsync(stream, longer, token).ConfigureAwait(false);
                return (longer.ToArray(), (int)longer.Length, false);
            }
            finally
            {
                if (pool && array != null)
                {
                    BodyPool.Return(array);
                }
            }
        }

        using var all = new MemoryStream();
        await CopyCountedAsync(stream, all, token).ConfigureAwait(false);
        return (all.ToArray(), (int)all.Length, false);
    }

    private async Task CopyCountedAsync(Stream stream, MemoryStream into, CancellationToken token)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(81920);
        try
        {
            int n;
            while ((n = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
            {
                if (MaxBodyBytes > 0 && into.Length + n > MaxBodyBytes)
                {
                    throw new IOException(BodyTooLongError);
                }

                into.Write(buffer, 0, n);
                Interlocked.Add(ref received, n);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private void Publish(Outcome outcome)
    {
        if (IsDone)
        {
            return;
        }

        Error = outcome.Error;
        StatusCode = outcome.StatusCode;
        Missing = outcome.Missing;
        Bytes = outcome.Bytes;
        text = null;
        if (outcome.Headers != null)
        {
            foreach (var (k, v) in outcome.Headers)
            {
                responseHeaders[k] = v;
            }
        }

        MarkDone();
    }

    /// <summary>Offers a pooled body to <see cref="Arrived"/>; unless kept, the body is copied out and the array given back.</summary>
    private Outcome Hand(Outcome outcome, byte[] pooled, CancellationToken token)
    {
        var kept = false;
        if (outcome.Error == null && Arrived is { } arrived && !token.IsCancellationRequested)
        {
            try
            {
                kept = arrived(pooled, outcome.Count);
            }
            catch (Exception e)
            {
                Log.Exception(e, "web request arrival for " + Url);
            }
        }

        var bytes = kept ? [] : pooled.AsSpan(0, outcome.Count).ToArray();
        if (!kept)
        {
            BodyPool.Return(pooled);
        }

        return outcome with { Bytes = bytes, Pooled = null };
    }

    /// <summary>The result to publish; while <see cref="Pooled"/> is set, the body is its first <see cref="Count"/> bytes instead of <see cref="Bytes"/>.</summary>
    private sealed record Outcome(string? Error, int StatusCode, byte[] Bytes, Dictionary<string, string>? Headers)
    {
        public byte[]? Pooled { get; init; }

        public int Count { get; init; }

        public bool Missing { get; init; }
    }
}
