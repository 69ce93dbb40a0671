using System.Diagnostics;
using System.Globalization;
using Client.Foundation;
using Engine.Core;
using Engine.Net;
using Engine.Storage;

namespace Client.Launch;

/// <summary>
/// The download loop's fetches in flight: files are fetched ahead of the one in hand, checked on the thread that read
/// them, handed to the writers in list order and taken on the main thread in list order, each with its progress.
/// Main thread, except <see cref="Arrive"/>.
/// </summary>
internal sealed class DownloadWindow
{
    /// <summary>Offered files fetched at once; results arrive once a frame, so the window sets the pace.</summary>
    public const int Files = 512;

    /// <summary>Listed size (KB) held in flight at most, so large files do not pile up in memory.</summary>
    public const int SizeKb = 32 * 1024;

    private const int MaxDigestMismatches = 3;

    private const int Pending = 0;
    private const int Verified = 1;
    private const int Mismatch = 2;

    /// <summary>Main-thread time a frame may spend taking finished downloads before the rest waits for the next frame.</summary>
    private static readonly TimeSpan FrameSlice = TimeSpan.FromMilliseconds(8);

    private readonly LevelVersion owner;
    private readonly List<LevelVersionData> entries;
    private readonly FileWriters writers;
    private readonly WebRequest?[] requests;
    private readonly int[] verdicts;

    // Checked bodies waiting for the files before them, by list index, and the first index not yet queued.
    private readonly object frontierLock = new();
    private readonly LevelVersion.FileWriteLevelData?[] arrived;
    private readonly List<LevelVersion.FileWriteLevelData> released = [];
    private int frontier;

    private int current;
    private int announced;
    private int nextFetch;
    private long aheadKb;
    private int mismatches;

    public DownloadWindow(LevelVersion owner, List<LevelVersionData> entries, FileWriters writers)
    {
        this.owner = owner;
        this.entries = entries;
        this.writers = writers;
        requests = new WebRequest?[entries.Count];
        verdicts = new int[entries.Count];
        arrived = new LevelVersion.FileWriteLevelData?[entries.Count];
    }

    public enum Step
    {
        NextFrame,
        RetryLater,
        Stopped,
        AllTaken,
    }

    /// <summary>
    /// One frame's share: takes the files already fetched, in list order, keeping the window full, until the frame's
    /// slice is spent or the next file is not there yet. A plain method rather than a routine's body: its loop runs
    /// thousands of times, and a routine's body is recompiled mid-frame for that.
    /// </summary>
    public Step Take()
    {
        var n = entries.Count;
        var sliceStart = Stopwatch.GetTimestamp();
        while (current < n)
        {
            if (announced == current)
            {
                owner.mutual.OnUpdateProgress(current, n);
                Log.Info("down:" + LevelVersion.UrlPath(entries[current].RealName));
                announced++;
            }

            Fill(sliceStart);
            var request = requests[current];
            if (request == null || !request.IsDone || Stopwatch.GetElapsedTime(sliceStart) > FrameSlice)
            {
                return Step.NextFrame;
            }

            var step = Taken(request);
            if (step != Step.AllTaken)
            {
                return step;
            }

            current++;
        }

        return Step.AllTaken;
    }

    /// <summary>After <see cref="Step.RetryLater"/> and its pause: fetches the file in hand again.</summary>
    public void Retry() => requests[current] = Fetch(current);

    /// <summary>Starts fetches ahead of the file in hand: at most <see cref="Files"/> files and <see cref="SizeKb"/> of listed size (one at least).</summary>
    private void Fill(long sliceStart)
    {
        var n = entries.Count;
        while (nextFetch < n && nextFetch < current + Files && (nextFetch == current || aheadKb + entries[nextFetch].size <= SizeKb))
        {
            aheadKb += entries[nextFetch].size;
            requests[nextFetch] = Fetch(nextFetch);
            nextFetch++;
            if (Stopwatch.GetElapsedTime(sliceStart) > FrameSlice)
            {
                break;
            }
        }
    }

    /// <summary>Handles the finished fetch of the file in hand: <see cref="Step.AllTaken"/> when it is done with.</summary>
    private Step Taken(WebRequest request)
    {
        UpdateCrashPoints.CheckAlive();
        var i = current;
        var path = LevelVersion.UrlPath(entries[i].RealName);
        requests[i] = null;
        if (request.Missing && Application.InternetReachability != Reachability.NotReachable)
        {
            // Every file before this one is queued for the writers; none after it will be.
            request.Dispose();
            StopAll();
            owner.mutual.TipsBox(LevelVersion.ErrorCode.DownloadFailed, string.Format(CultureInfo.InvariantCulture, "404 NotFound  {0}", path));
            return Step.Stopped;
        }

        // The md5 was checked, and a matching file queued in list order, on the thread that read it. A body longer
        // than listed counts as a wrong one.
        var error = request.Error;
        var wrong = error == WebRequest.BodyTooLongError;
        if (wrong || (error == null && Volatile.Read(ref verdicts[i]) != Verified))
        {
            error = wrong ? "the download is longer than the version list says" : "md5 of the download does not match the version list";
            if (++mismatches >= MaxDigestMismatches)
            {
                request.Dispose();
                StopAll();
                owner.LastError = error + ": " + path;
                owner.mutual.TipsBox(LevelVersion.ErrorCode.DownloadFailed, error + "  " + path);
                return Step.Stopped;
            }
        }

        request.Dispose();
        if (error == null)
        {
            aheadKb -= entries[i].size;
            return Step.AllTaken;
        }

        var url = owner.webUrl + "/" + path;
        Log.Error(error + "  url:" + url);
        Log.Error("重新下载:" + url);
        return Step.RetryLater;
    }

    /// <summary>Starts the download of entry <paramref name="k"/>; its answer is checked off the main thread by <see cref="Arrive"/>.</summary>
    private WebRequest Fetch(int k)
    {
        Volatile.Write(ref verdicts[k], Pending);
        // The existence check, then the fetch, on the same connections: a file the server does not have ends the
        // loop with the 404 box, while any other failure of the check is fetched and retried like a fetch error.
        var request = WebRequest.Get(owner.webUrl + "/" + LevelVersion.UrlPath(entries[k].RealName));
        request.CheckExistsFirst = true;
        request.MaxBodyBytes = MaxBodyBytes(entries[k]);
        request.Arrived = (bytes, count) => Arrive(k, bytes, count);
        return request.Send();
    }

    /// <summary>
    /// On the thread that read entry <paramref name="k"/>: checks its md5, then queues for the writers, in list
    /// order, every checked file from the first one not yet queued. A file after one that failed waits for its retry,
    /// and after a 404 none is queued, as when the loop stops there.
    /// </summary>
    private bool Arrive(int k, byte[] bytes, int count)
    {
        var entry = entries[k];
        if (LevelVersion.RefusedName(entry) != null || !FileDigest.SameDigest(FileDigest.Md5Hex(bytes.AsSpan(0, count)), entry.md5))
        {
            Volatile.Write(ref verdicts[k], Mismatch);
            return false;
        }

        Volatile.Write(ref verdicts[k], Verified);
        lock (frontierLock)
        {
            arrived[k] = new LevelVersion.FileWriteLevelData(entry, bytes, count) { index = k };
            while (frontier < arrived.Length && arrived[frontier] is { } ready)
            {
                arrived[frontier] = null;
                released.Add(ready);
                frontier++;
            }

            if (released.Count > 0)
            {
                writers.Enqueue(released);
                released.Clear();
            }
        }

        return true;
    }

    /// <summary>The listed size in bytes with room for the rounding of the size field (whole KB, up or down).</summary>
    private static long MaxBodyBytes(LevelVersionData entry) => (Math.Max(0L, entry.size) + 2) * 1024;

    private void StopAll()
    {
        for (var k = 0; k < requests.Length; k++)
        {
            requests[k]?.Dispose();
            requests[k] = null;
        }
    }
}
