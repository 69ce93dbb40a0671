/*
 * Serves the files under one root folder over HTTP and, on request, spoils its answers in ways set
 * by switches that tests can change while it runs. StartAsync brings up the host with HandleAsync
 * as its handler. HandleAsync takes each request through the delay, the counted 500s, path
 * resolution and range parsing, then picks at most one body fault before the body starts.
 * SendAsync streams the chosen slice of the file, and a reset, a stall or filler bytes may follow
 * it. Concurrent requests share the switches and the counters, so the counters are changed through
 * Interlocked.
 */
using System.Buffers;
using System.Globalization;
using System.Net;
using DevServer.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace DevServer.Files;

/// <summary>
/// Serves a folder tree over HTTP: GET and HEAD with Content-Length, "Range: bytes=N-" (and N-M) answered with 206 and
/// Content-Range, 404 for what is missing. Paths never leave the folder.
/// </summary>
public sealed class UpdateFileServer : IAsyncDisposable
{
    /// <summary>
    /// 65536 bytes. The pool may hand out a larger array, so both send loops cap each piece at this
    /// constant, not at the array's length.
    /// </summary>
    private const int BufferSize = 1 << 16;

    private readonly LoopbackWebHost host;
    /// <summary>
    /// Absolute, from Path.GetFullPath, because Resolve compares it as text with another full path.
    /// </summary>
    private readonly string root;
    private long bytesSent;
    private int getCount;
    private int rangedGetCount;
    private int headCount;

    private UpdateFileServer(LoopbackWebHost host, string root, FileServerSwitches switches)
    {
        this.host = host;
        this.root = root;
        Switches = switches;
    }

    public int Port => host.Port;

    /// <summary>"http://127.0.0.1:{port}": the URL of the served folder.</summary>
    public string BaseUrl => host.BaseUrl;

    public FileServerSwitches Switches { get; }

    /// <summary>Body bytes sent so far.</summary>
    public long BytesSent => Interlocked.Read(ref bytesSent);

    /// <summary>GET requests received so far.</summary>
    public int GetCount => Volatile.Read(ref getCount);

    /// <summary>GET requests with a Range header received so far.</summary>
    public int RangedGetCount => Volatile.Read(ref rangedGetCount);

    /// <summary>HEAD requests answered, found or not.</summary>
    public int HeadCount => Volatile.Read(ref headCount);

    /// <summary>Starts on 127.0.0.1; port 0 picks a free one (tests).</summary>
    public static Task<UpdateFileServer> StartAsync(string rootFolder, int port = 0, FileServerSwitches? switches = null) =>
        StartAsync(rootFolder, IPAddress.Loopback, port, switches);

    public static async Task<UpdateFileServer> StartAsync(string rootFolder, IPAddress address, int port, FileServerSwitches? switches = null)
    {
        ArgumentNullException.ThrowIfNull(rootFolder);
        var full = Path.GetFullPath(rootFolder);
        // The constructor needs the running host, and the host needs its handler first. The lambda
        // therefore captures this variable and reads it on each request.
        UpdateFileServer? self = null;
        var web = await LoopbackWebHost.StartAsync(address, port, app => app.Run(c => self!.HandleAsync(c))).ConfigureAwait(false);
        self = new UpdateFileServer(web, full, switches ?? new FileServerSwitches());
        return self;
    }

    public ValueTask DisposeAsync() => host.DisposeAsync();

    /// <summary>The file a URL path names, or null when it would leave the folder.</summary>
    internal static string? Resolve(string root, string urlPath)
    {
        // Decoding comes before the checks, so "%2E%2E" is tested as "..". Leading slashes must
        // go, or Path.Combine would take the path as rooted and drop the root.
        var relative = Uri.UnescapeDataString(urlPath).TrimStart('/');
        // An empty path means the folder itself, which is not served. On Windows a backslash
        // separates segments and a colon can name a drive, so neither may reach Path.Combine.
        if (relative.Length == 0 || relative.Contains('\\', StringComparison.Ordinal) || relative.Contains(':', StringComparison.Ordinal))
        {
            return null;
        }

        foreach (var segment in relative.Split('/'))
        {
            // The empty segment refuses "a//b" and also a trailing slash, as in "a/".
            if (segment is ".." or "." or "")
            {
                return null;
            }
        }

        var full = Path.GetFullPath(Path.Combine(root, relative));
        // The separator is part of the prefix so that a root "/srv/files" does not match its
        // neighbour "/srv/files2/x".
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Parses "bytes=N-" or "bytes=N-M"; false for any other form.</summary>
    internal static bool TryParseRange(string header, long length, out long start, out long end)
    {
        // On false these may hold leftovers: "bytes=9-5" fails with start already 9. The caller
        // must set both again.
        start = 0;
        end = length - 1;
        // A comma means several ranges, which would need a multipart answer.
        if (!header.StartsWith("bytes=", StringComparison.OrdinalIgnoreCase) || header.Contains(',', StringComparison.Ordinal))
        {
            return false;
        }

        var spec = header.AsSpan(6).Trim();
        var dash = spec.IndexOf('-');
        // A dash at 0 is the suffix form "bytes=-500", and -1 means there is no dash; both are
        // refused. NumberStyles.None accepts digits only, without sign or spaces.
        if (dash <= 0 || !long.TryParse(spec[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out start))
        {
            return false;
        }

        var tail = spec[(dash + 1)..];
        if (tail.Length > 0)
        {
            if (!long.TryParse(tail, NumberStyles.None, CultureInfo.InvariantCulture, out var last) || last < start)
            {
                return false;
            }

            // For a file of 100 bytes, "bytes=0-9999" gives end 99. Start is not checked here:
            // "bytes=100-" returns true with start 100, and the caller answers 416.
            end = Math.Min(last, length - 1);
        }

        return true;
    }

    /// <summary>
    /// Status and headers must be settled before SendAsync writes, since they cannot change once
    /// the response has started.
    /// </summary>
    private async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
        var isHead = HttpMethods.IsHead(request.Method);
        if (!isHead && !HttpMethods.IsGet(request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }

        if (isHead)
        {
            Interlocked.Increment(ref headCount);
        }

        if (Switches.DelayMilliseconds > 0)
        {
            try
            {
                await Task.Delay(Switches.DelayMilliseconds, context.RequestAborted).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }

        // Taken before the path is looked at, so a HEAD or a request for a missing file also uses
        // one up.
        if (Switches.TakeStatus500())
        {
            response.StatusCode = StatusCodes.Status500InternalServerError;
            return;
        }

        // One look at the file answers both whether it is there and its length.
        var path = Resolve(root, request.Path.Value ?? "");
        var file = path == null ? null : new FileInfo(path);
        // FileInfo.Exists is false for a folder, so a folder gets 404 just like a path that
        // Resolve refused.
        if (file is not { Exists: true })
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        var length = file.Length;
        response.ContentType = "application/octet-stream";
        response.Headers.AcceptRanges = "bytes";
        // HEAD reports the full length whatever the Range header says, and leaves the cut, reset
        // and fault switches untouched.
        if (isHead)
        {
            response.ContentLength = length;
            return;
        }

        // Reached only when the file exists, so GETs that ended in 404 or a counted 500 are not
        // included.
        Interlocked.Increment(ref getCount);
        long start = 0;
        var end = length - 1;
        string? range = request.Headers.Range;
        if (range != null)
        {
            Interlocked.Increment(ref rangedGetCount);
        }

        if (range != null && !Switches.IgnoreRanges)
        {
            if (!TryParseRange(range, length, out start, out end))
            {
                // A Range header that can't be parsed is ignored: the whole file goes out with
                // status 200.
                start = 0;
                end = length - 1;
            }
            else if (start >= length)
            {
                // An empty file always lands here when a range parses, because even start 0 is not
                // below length 0.
                response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
                response.Headers.ContentRange = "bytes */" + length.ToString(CultureInfo.InvariantCulture);
                return;
            }
            else
            {
                response.StatusCode = StatusCodes.Status206PartialContent;
                response.Headers.ContentRange = string.Create(CultureInfo.InvariantCulture, $"bytes {start}-{end}/{length}");
            }
        }

        // Both ends are inclusive: 0 to 99 is 100 bytes. An empty file has end -1, which gives 0.
        var count = end - start + 1;
        var limit = count;
        var cut = Switches.TakeCutShort();
        // The short circuit keeps a reset from being used up by an answer that is already cut.
        // Likewise NextFault advances its turn only when neither counter applied.
        var reset = !cut && Switches.TakeReset();
        var fault = cut || reset ? FileFault.None : Switches.NextFault();
        if (fault == FileFault.Status500)
        {
            response.StatusCode = StatusCodes.Status500InternalServerError;
            return;
        }

        reset |= fault == FileFault.Reset;
        if (cut || reset || fault == FileFault.Stall)
        {
            // With 5000 bytes to send and a break after 1024, limit is 1024. A body shorter than
            // the break goes out whole before the reset or stall.
            limit = Math.Min(count, Math.Max(0, Switches.BreakAfterBytes));
        }

        var extra = fault == FileFault.Longer ? Math.Max(0, Switches.LongerByBytes) : 0;
        if (!cut)
        {
            // Reset and stall still announce the full count, so the client can tell that bytes are
            // missing. A cut answer has no length, which lets the shortened body end like an
            // ordinary one.
            response.ContentLength = count + extra;
        }

        context.Features.Get<IHttpResponseBodyFeature>()?.DisableBuffering();
        await SendAsync(context, file.FullName, start, limit).ConfigureAwait(false);
        if (reset)
        {
            // Without this flush the abort could discard bytes that were written but not yet
            // passed to the connection.
            await response.Body.FlushAsync(CancellationToken.None).ConfigureAwait(false);
            context.Abort();
        }
        else if (fault == FileFault.Stall)
        {
            await StallAsync(context).ConfigureAwait(false);
        }
        else if (extra > 0)
        {
            await SendFillerAsync(context, extra).ConfigureAwait(false);
        }
    }

    // Holds the answer open, sending nothing, until the client gives up.
    private static async Task StallAsync(HttpContext context)
    {
        try
        {
            // Pushes out the headers and the bytes before the break, so the client is left waiting
            // in the middle of the body.
            await context.Response.Body.FlushAsync(context.RequestAborted).ConfigureAwait(false);
            await Task.Delay(Timeout.Infinite, context.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // The client went away.
        }
    }

    // Bytes past the file's end, from one zeroed buffer, so a huge answer costs the server no memory.
    private async Task SendFillerAsync(HttpContext context, long count)
    {
        var filler = ArrayPool<byte>.Shared.Rent(BufferSize);
        // A rented array still holds what its last user left in it.
        Array.Clear(filler);
        try
        {
            for (var left = count; left > 0;)
            {
                // 150000 bytes go out as 65536, 65536 and 18928.
                var n = (int)Math.Min(BufferSize, left);
                await context.Response.Body.WriteAsync(filler.AsMemory(0, n), context.RequestAborted).ConfigureAwait(false);
                left -= n;
                Interlocked.Add(ref bytesSent, n);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // The client stopped reading, as it should.
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(filler);
        }
    }

    private async Task SendAsync(HttpContext context, string path, long start, long count)
    {
        // Pooled: thousands of small files would otherwise make a buffer each.
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        // A buffer size of 1 turns off the stream's own buffering, as reads already go into the
        // pooled array. FileShare.Read lets parallel requests open the same file.
        await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.Asynchronous | FileOptions.SequentialScan);
        file.Position = start;
        var left = count;
        try
        {
            while (left > 0)
            {
                var n = await file.ReadAsync(buffer.AsMemory(0, (int)Math.Min(BufferSize, left)), context.RequestAborted).ConfigureAwait(false);
                // The file ended before count bytes were read; without this break the loop would
                // spin forever.
                if (n == 0)
                {
                    break;
                }

                await context.Response.Body.WriteAsync(buffer.AsMemory(0, n), context.RequestAborted).ConfigureAwait(false);
                left -= n;
                Interlocked.Add(ref bytesSent, n);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // The client went away; nothing to answer.
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
