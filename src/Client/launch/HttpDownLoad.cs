using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using Client.Foundation;

namespace Client.Launch;

/// <summary>
/// Downloads one large file on a background thread, resuming a partial file: a HEAD gives the length, then ranged GETs
/// continue from the bytes present. A resumed part is only appended after a 206 answer that starts where the file
/// ends; a 200 answer rewrites the file from byte 0. With <see cref="ExpectedMd5"/> set, the finished file is checked
/// and a mismatch deletes it and starts again (a few times, then <see cref="Error"/>). Main thread polls the values.
/// </summary>
public sealed class HttpDownLoad
{
    /// <summary>Message of a second <see cref="DownLoad"/> on one object.</summary>
    public const string BusyMessage = "当前任务忙碌!!!请使用新的下载任务";

    /// <summary>Bytes per read; the stop flag is checked after each read.</summary>
    internal const int ReadBufferSize = 1 << 16;

    /// <summary>Bytes hashed as one piece on the pool: large enough that handing pieces over costs next to nothing.</summary>
    private const int HashPieceSize = 1 << 20;

    private const int MaxDigestAttempts = 3;

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = DecompressionMethods.None,
    })
    {
        Timeout = TimeSpan.FromSeconds(30),
    };

    private readonly CancellationTokenSource stop = new();
    private long totalLengthValue;
    private long curLengthValue;
    private volatile bool done;
    private volatile bool isStop;
    private volatile string? error;
    private int requestCount;
    private Thread? thread;
    private bool busy;

    // Md5 of the bytes in the file so far, kept up while writing, so the check needs no second read of the file.
    private IncrementalHash? digest;

    /// <summary>Pause after a failed request (1 s; tests shorten it).</summary>
    public static TimeSpan RetryDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>The file is complete (and matched <see cref="ExpectedMd5"/> when one was given).</summary>
    public bool isDone => done;

    /// <summary>The file's full length from the server.</summary>
    public long totalLength => Interlocked.Read(ref totalLengthValue);

    /// <summary>Bytes present in the local file.</summary>
    public long curLength => Interlocked.Read(ref curLengthValue);

    /// <summary>Set when the download gave up (the md5 never matched); the file is deleted.</summary>
    public string? Error => error;

    /// <summary>Md5 the finished file must have (any letter case), or null for no check.</summary>
    public string? ExpectedMd5 { get; set; }

    /// <summary>Most bytes the file may have (0: no bound); a longer announced length ends the download with <see cref="Error"/>.</summary>
    public long MaxLength { get; set; }

    /// <summary>Requests sent (HEAD and GET), for tests.</summary>
    public int RequestCount => Volatile.Read(ref requestCount);

    /// <summary>Starts the download thread; a second call on one object throws.</summary>
    public void DownLoad(string url, string savePath)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(savePath);
        if (busy)
        {
            throw new InvalidOperationException(BusyMessage);
        }

        busy = true;
        isStop = false;
        thread = new Thread(() => Run(url, savePath)) { IsBackground = true, Name = "download " + Path.GetFileName(savePath) };
        thread.Start();
    }

    /// <summary>Stops the download at its next read and cancels a request in flight; the partial file stays.</summary>
    public void Close()
    {
        isStop = true;
        try
        {
            stop.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>Waits for the thread to end (tests, shutdown); false when it is still running after the timeout.</summary>
    public bool Join(TimeSpan timeout) => thread == null || thread.Join(timeout);

    /// <summary>The content length a HEAD request reports; throws when there is no answer or no length.</summary>
    public static long GetLength(string url) => GetLength(url, CancellationToken.None);

    /// <summary>False for a malformed address and for a 404 answer; true otherwise, network failures included.</summary>
    public static bool UrlIsExist(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return false;
        }

        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Head, uri);
            using var response = Client.Send(request, HttpCompletionOption.ResponseHeadersRead);
            return response.StatusCode != HttpStatusCode.NotFound;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return true;
        }
    }

    private static long GetLength(string url, CancellationToken token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Head, url);
        using var response = Client.Send(request, HttpCompletionOption.ResponseHeadersRead, token);
        response.EnsureSuccessStatusCode();
        return response.Content.Headers.ContentLength ?? throw new HttpRequestException("no Content-Length in the answer to HEAD " + url);
    }

    private void Run(string url, string savePath)
    {
        try
        {
            for (var attempt = 1; !isStop; attempt++)
            {
                Fetch(url, savePath);
                if (error != null)
                {
                    return;
                }

                if (isStop || ExpectedMd5 == null || Matches(savePath))
                {
                    break;
                }

                InstallFiles.Delete(savePath);
                Interlocked.Exchange(ref curLengthValue, 0);
                if (attempt == MaxDigestAttempts)
                {
                    error = $"md5 of {url} does not match the version list after {attempt} downloads";
                    return;
                }
            }

            done = !isStop && curLength == totalLength;
        }
        catch (UpdateKilledException)
        {
            // Stopped at a crash point: end like a killed process, touching nothing more.
        }
        catch (OperationCanceledException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
        finally
        {
            digest?.Dispose();
            digest = null;
        }
    }

    private bool Matches(string savePath)
    {
        var actual = digest != null ? Convert.ToHexStringLower(digest.GetHashAndReset()) : FileDigest.Md5Hex(savePath);
        return FileDigest.SameDigest(actual, ExpectedMd5);
    }

    /// <summary>Starts the md5 over the bytes the file already holds (none for a new file).</summary>
    private void StartDigest(FileStream file)
    {
        digest?.Dispose();
        digest = null;
        if (ExpectedMd5 == null)
        {
            return;
        }

        digest = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        if (file.Length == 0)
        {
            return;
        }

        var buffer = new byte[ReadBufferSize];
        file.Position = 0;
        int n;
        while ((n = file.Read(buffer, 0, buffer.Length)) > 0)
        {
            digest.AppendData(buffer, 0, n);
        }
    }

    private void Fetch(string url, string savePath)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(savePath));
        if (folder != null)
        {
            Directory.CreateDirectory(folder);
        }

        while (!isStop)
        {
            try
            {
                Interlocked.Increment(ref requestCount);
                Interlocked.Exchange(ref totalLengthValue, GetLength(url, stop.Token));
                break;
            }
            catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException)
            {
                Pause();
            }
        }

        if (MaxLength > 0 && totalLength > MaxLength)
        {
            error = $"{url} is {totalLength} bytes, longer than the {MaxLength} allowed";
            return;
        }

        using var file = new FileStream(savePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, 1 << 16);
        Interlocked.Exchange(ref curLengthValue, file.Length);
        StartDigest(file);
        if (curLength >= totalLength)
        {
            // Complete already; the md5 check decides whether it is the right file.
            Interlocked.Exchange(ref curLengthValue, totalLength);
            return;
        }

        byte[][] buffers = [new byte[HashPieceSize], new byte[HashPieceSize]];
        while (!isStop && curLength < totalLength)
        {
            try
            {
                ReadRange(url, file, buffers);
            }
            catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException)
            {
                if (!isStop)
                {
                    Pause();
                }
            }
        }

        file.Flush();
    }

    /// <summary>
    /// Reads into the two buffers in turn, each read written to the file at once: the md5 of one full buffer is taken
    /// on the pool while the other is filled, so the hash, the slowest part, hardly ever waits.
    /// </summary>
    private void ReadRange(string url, FileStream file, byte[][] buffers)
    {
        var from = curLength;
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        request.Headers.Range = new RangeHeaderValue(from, null);
        Interlocked.Increment(ref requestCount);
        using var response = Client.Send(request, HttpCompletionOption.ResponseHeadersRead, stop.Token);
        if (response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable)
        {
            // Our part does not fit the server's file: begin again.
            Restart(file);
            return;
        }

        response.EnsureSuccessStatusCode();
        if (response.StatusCode == HttpStatusCode.PartialContent)
        {
            var range = response.Content.Headers.ContentRange;
            if (range?.From != from)
            {
                throw new HttpRequestException($"answer to the range from {from} of {url} starts at {range?.From}");
            }
        }
        else if (from != 0)
        {
            // The whole file came back: write it from the start instead of appending it.
            Restart(file);
        }

        UpdateCrashPoints.Check();
        file.Position = curLength;
        using var body = response.Content.ReadAsStream(stop.Token);
        Task? hashing = null;
        byte[] buffer = buffers[0];
        var filled = 0;
        try
        {
            var ended = false;
            for (var turn = 0; !ended && !isStop && curLength < totalLength; turn ^= 1)
            {
                buffer = buffers[turn];
                filled = 0;
                while (filled < buffer.Length && !isStop && curLength < totalLength)
                {
                    var n = body.Read(buffer, filled, (int)Math.Min(Math.Min(ReadBufferSize, buffer.Length - filled), totalLength - curLength));
                    if (n == 0)
                    {
                        ended = true;
                        break;
                    }

                    UpdateCrashPoints.Check();
                    file.Write(buffer, filled, n);
                    filled += n;
                    Interlocked.Add(ref curLengthValue, n);
                }

                // The other buffer is filled next: its piece must be hashed by then, and pieces go in order.
                hashing?.GetAwaiter().GetResult();
                var (piece, count) = (buffer, filled);
                filled = 0;
                hashing = digest is { } d && count > 0 ? Task.Run(() => d.AppendData(piece, 0, count)) : null;
            }
        }
        finally
        {
            hashing?.GetAwaiter().GetResult();

            // A body that broke off mid-piece: the bytes already written are hashed too, so the md5 covers exactly
            // the file, and the next range continues it.
            if (filled > 0)
            {
                digest?.AppendData(buffer, 0, filled);
            }
        }
    }

    private void Restart(FileStream file)
    {
        UpdateCrashPoints.Check();
        file.SetLength(0);
        StartDigest(file);
        Interlocked.Exchange(ref curLengthValue, 0);
    }

    private void Pause()
    {
        stop.Token.WaitHandle.WaitOne(RetryDelay);
    }
}
