using System.Buffers;
using System.Collections;
using System.Diagnostics;
using System.Text;
using Client.Foundation;
using Engine.Core;
using Engine.Net;
using Engine.Routines;
using Engine.Storage;

namespace Client.Launch;

/// <summary>The per-file download loop and the writer thread that stores what it fetched.</summary>
public sealed partial class LevelVersion
{
    public const int sizeSaveVerFile = 512;

    /// <summary>Main-thread time a frame may spend taking finished downloads before the rest waits for the next frame.</summary>
    private static readonly TimeSpan FrameSlice = TimeSpan.FromMilliseconds(8);

    /// <summary>Threads storing downloads at once; the list is appended and saved under one lock.</summary>
    private const int WriterCount = 4;

    private readonly Queue<FileWriteLevelData> levelDataQueue = new();
    private readonly SemaphoreSlim queued = new(0);
    private readonly object listLock = new();
    private readonly object saveLock = new();
    private readonly object pendingLock = new();
    private readonly List<Thread> writerThreads = [];
    private int writeFileCount;
    private int writersLeft;
    private int listedSinceSave;
    private int listVersion;
    private int savedListVersion;
    private byte[]? pendingSnapshot;
    private int pendingLength;
    private int pendingVersion;
    private bool saving;
    private Task? saver;
    private volatile bool writerStopRequested;
    private volatile bool writerEnded;
    private volatile string? writerError;
    private Task? prepared;

    // The download loop's place, kept across frames by TakeDownloads.
    private WebRequest?[] requests = [];
    private int current;
    private int announced;
    private int nextFetch;
    private long aheadKb;
    private int mismatches;

    /// <summary>Checked bodies waiting for the files before them, by list index; guarded by <see cref="frontierLock"/>.</summary>
    private FileWriteLevelData?[] arrivedBodies = [];
    private int[] verdicts = [];
    private int frontier;
    private readonly object frontierLock = new();

    private enum LoopStep
    {
        NextFrame,
        RetryLater,
        Stopped,
        AllTaken,
    }

    private const int Pending = 0;
    private const int Verified = 1;
    private const int Mismatch = 2;

    /// <summary>Files the writer thread has stored.</summary>
    public int WriteFileCount => Volatile.Read(ref writeFileCount);

    private IEnumerator DownUpdateVersion()
    {
        var n = downVerDataList.Count;
        arrivedBodies = new FileWriteLevelData?[n];
        verdicts = new int[n];
        frontier = 0;

        // Off the main thread, before anything is stored: save the list (the head and the kept entries only, all of
        // them on disk), then delete the files being replaced. The writers wait for it; they are started there too,
        // as starting threads can hold the main thread up for long when the machine is busy.
        writersLeft = WriterCount;
        prepared = Task.Run(() =>
        {
            try
            {
                PrepareForWrites();
            }
            finally
            {
                StartWriters();
            }
        });

        requests = new WebRequest?[n];
        current = 0;
        announced = 0;
        nextFetch = 0;
        aheadKb = 0;
        mismatches = 0;
        for (var step = TakeDownloads(); step != LoopStep.AllTaken; step = TakeDownloads())
        {
            if (step == LoopStep.Stopped)
            {
                yield return WindDownWriter();
                yield break;
            }

            if (step == LoopStep.RetryLater)
            {
                yield return new WaitForSeconds(0.2f);
                requests[current] = Fetch(current);
            }
            else
            {
                yield return null;
            }
        }

        while (!writerEnded)
        {
            yield return null;
        }

        BodyPool.Trim();
        ReportWriterError();
        mutual.OnUpdateProgress(n, n);
    }

    /// <summary>
    /// One frame's share of the download loop: takes the files already fetched, in list order, keeping the fetch
    /// window full, until the frame's slice is spent or the next file is not there yet. A plain method rather than
    /// the routine's body: its loop runs thousands of times, and a routine's body is recompiled mid-frame for that.
    /// </summary>
    private LoopStep TakeDownloads()
    {
        var n = downVerDataList.Count;
        var sliceStart = Stopwatch.GetTimestamp();
        while (current < n)
        {
            if (announced == current)
            {
                mutual.OnUpdateProgress(current, n);
                Log.Info("down:" + UrlPath(downVerDataList[current].RealName));
                announced++;
            }

            FillFetchWindow(sliceStart);
            var request = requests[current];
            if (request == null || !request.IsDone || Stopwatch.GetElapsedTime(sliceStart) > FrameSlice)
            {
                return LoopStep.NextFrame;
            }

            var step = Take(request);
            if (step != LoopStep.AllTaken)
            {
                return step;
            }

            current++;
        }

        return LoopStep.AllTaken;
    }

    /// <summary>Starts fetches ahead of the file in hand: at most FetchWindow files and FetchWindowKb of listed size (one at least).</summary>
    private void FillFetchWindow(long sliceStart)
    {
        var n = downVerDataList.Count;
        while (nextFetch < n && nextFetch < current + FetchWindow && (nextFetch == current || aheadKb + downVerDataList[nextFetch].size <= FetchWindowKb))
        {
            aheadKb += downVerDataList[nextFetch].size;
            requests[nextFetch] = Fetch(nextFetch);
            nextFetch++;
            if (Stopwatch.GetElapsedTime(sliceStart) > FrameSlice)
            {
                break;
            }
        }
    }

    /// <summary>Handles the finished fetch of the file in hand: <see cref="LoopStep.AllTaken"/> when it is done with.</summary>
    private LoopStep Take(WebRequest request)
    {
        UpdateCrashPoints.CheckAlive();
        var i = current;
        var path = UrlPath(downVerDataList[i].RealName);
        requests[i] = null;
        if (request.StatusCode == 404 && Application.InternetReachability != Reachability.NotReachable)
        {
            // Every file before this one is queued for the writers; none after it will be.
            request.Dispose();
            StopFetches(requests);
            mutual.TipsBox(ErrorCode.DownloadFailed, string.Format(System.Globalization.CultureInfo.InvariantCulture, "404 NotFound  {0}", path));
            return LoopStep.Stopped;
        }

        // The md5 was checked, and a matching file queued in list order, on the thread that read it.
        var error = request.Error;
        if (error == null && Volatile.Read(ref verdicts[i]) != Verified)
        {
            error = "md5 of the download does not match the version list";
            if (++mismatches >= MaxDigestMismatches)
            {
                request.Dispose();
                StopFetches(requests);
                LastError = error + ": " + path;
                mutual.TipsBox(ErrorCode.DownloadFailed, error + "  " + path);
                return LoopStep.Stopped;
            }
        }

        request.Dispose();
        if (error == null)
        {
            aheadKb -= downVerDataList[i].size;
            return LoopStep.AllTaken;
        }

        var url = webUrl + "/" + path;
        Log.Error(error + "  url:" + url);
        Log.Error("重新下载:" + url);
        return LoopStep.RetryLater;
    }

    /// <summary>Starts the download of entry <paramref name="k"/>; its answer is checked off the main thread by <see cref="Arrive"/>.</summary>
    private WebRequest Fetch(int k)
    {
        Volatile.Write(ref verdicts[k], Pending);
        var request = WebRequest.Get(webUrl + "/" + UrlPath(downVerDataList[k].RealName));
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
        var entry = downVerDataList[k];
        if (RefusedName(entry) != null || !FileDigest.SameDigest(FileDigest.Md5Hex(bytes.AsSpan(0, count)), entry.md5))
        {
            Volatile.Write(ref verdicts[k], Mismatch);
            return false;
        }

        Volatile.Write(ref verdicts[k], Verified);
        var released = 0;
        lock (frontierLock)
        {
            arrivedBodies[k] = new FileWriteLevelData(entry, bytes, count);
            while (frontier < arrivedBodies.Length && arrivedBodies[frontier] is { } ready)
            {
                arrivedBodies[frontier] = null;
                lock (levelDataQueue)
                {
                    levelDataQueue.Enqueue(ready);
                }

                frontier++;
                released++;
            }
        }

        if (released > 0)
        {
            queued.Release(released);
        }

        return true;
    }

    private void StartWriters()
    {
        for (var w = 0; w < WriterCount; w++)
        {
            var writer = new Thread(FileWriteThreading) { IsBackground = true, Name = "installed file writer" };
            lock (writerThreads)
            {
                writerThreads.Add(writer);
            }

            writer.Start();
        }
    }

    /// <summary>The list without the entries being replaced is saved, then their old files are deleted.</summary>
    private void PrepareForWrites()
    {
        Directory.CreateDirectory(HotDataContext.FileReadPath);
        SaveLevelVersion();
        foreach (var entry in downVerDataList)
        {
            if (localVerDataDic.TryGetValue(entry.name, out var installed) && StoredPath(installed) is { } old)
            {
                InstallFiles.Delete(old);
            }
        }
    }

    private static void StopFetches(WebRequest?[] requests)
    {
        for (var k = 0; k < requests.Length; k++)
        {
            requests[k]?.Dispose();
            requests[k] = null;
        }
    }

    /// <summary>Lets the writer store what is queued, save the list and end; waits for it.</summary>
    private IEnumerator WindDownWriter()
    {
        writerStopRequested = true;
        queued.Release(WriterCount);
        while (!writerEnded)
        {
            yield return new WaitForSeconds(0.1f);
        }

        BodyPool.Trim();
        ReportWriterError();
    }

    private void ReportWriterError()
    {
        if (writerError != null)
        {
            LastError = writerError;
            mutual.TipsBox(ErrorCode.DownloadFailed, writerError);
        }
    }

    /// <summary>
    /// A writer thread: stores queued downloads, then lists each stored file; the list is saved every 512 KB listed
    /// and, by the last writer to end, at the end. The list only ever names files already stored.
    /// </summary>
    public void FileWriteThreading()
    {
        try
        {
            prepared?.GetAwaiter().GetResult();
            while (true)
            {
                FileWriteLevelData? item = null;
                lock (levelDataQueue)
                {
                    if (levelDataQueue.Count > 0)
                    {
                        item = levelDataQueue.Dequeue();
                    }
                }

                if (writerError != null)
                {
                    return;
                }

                if (item == null)
                {
                    if (Volatile.Read(ref writeFileCount) >= downVerDataList.Count || writerStopRequested)
                    {
                        return;
                    }

                    queued.Wait(100);
                    UpdateCrashPoints.CheckAlive();
                    continue;
                }

                var entry = item.levelData;
                var path = StoredPath(entry);
                if (path != null)
                {
                    InstallFiles.WriteAtomic(path, item.bytes.AsSpan(0, item.length));
                    byte[]? snapshot = null;
                    var length = 0;
                    var version = 0;
                    lock (listLock)
                    {
                        AddLevelVersion(levelVersionXML, entry);
                        listedSinceSave += entry.size;
                        if (listedSinceSave > sizeSaveVerFile)
                        {
                            snapshot = EncodeList(out length);
                            version = ++listVersion;
                            listedSinceSave = 0;
                        }
                    }

                    if (snapshot != null)
                    {
                        Checkpoint(snapshot, length, version);
                    }
                }

                item.ReturnPooled();
                var written = Interlocked.Increment(ref writeFileCount);
                if (written >= downVerDataList.Count)
                {
                    // The last file is stored: the writers waiting for more end now, not at their next timeout.
                    queued.Release(WriterCount);
                }
            }
        }
        catch (UpdateKilledException)
        {
            // Stopped at a crash point: nothing more is written, as after a killed process.
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writerError ??= "writing the installed files failed: " + e.Message;
            Log.Error(writerError);
        }
        finally
        {
            if (Interlocked.Decrement(ref writersLeft) == 0)
            {
                SaveAtWriterEnd();
                writerEnded = true;
            }
        }
    }

    /// <summary>
    /// Hands a snapshot of the list, taken under the list lock, to a saver on the thread pool, so every writer goes
    /// on storing files: a snapshot waiting for the saver is replaced by a newer one (which names all it names), and
    /// an older one never goes over a newer. Every snapshot names only stored files.
    /// </summary>
    private void Checkpoint(byte[] snapshot, int length, int version)
    {
        lock (pendingLock)
        {
            if (version < pendingVersion)
            {
                ArrayPool<byte>.Shared.Return(snapshot);
                return;
            }

            if (pendingSnapshot != null)
            {
                ArrayPool<byte>.Shared.Return(pendingSnapshot);
            }

            (pendingSnapshot, pendingLength, pendingVersion) = (snapshot, length, version);
            if (!saving)
            {
                saving = true;
                saver = Task.Run(SaveWaitingCheckpoints);
            }
        }
    }

    /// <summary>The saver: saves the waiting snapshot until none is left; a failure stops the writers as theirs would.</summary>
    private void SaveWaitingCheckpoints()
    {
        try
        {
            while (true)
            {
                byte[] bytes;
                int count;
                int version;
                lock (pendingLock)
                {
                    if (pendingSnapshot == null)
                    {
                        saving = false;
                        return;
                    }

                    (bytes, count, version) = (pendingSnapshot, pendingLength, pendingVersion);
                    pendingSnapshot = null;
                }

                try
                {
                    SaveCheckpoint(bytes.AsSpan(0, count), version);
                }
                finally
                {
                    ArrayPool<byte>.Shared.Return(bytes);
                }
            }
        }
        catch (UpdateKilledException)
        {
            // Stopped at a crash point: nothing more is saved.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writerError ??= "writing the installed files failed: " + e.Message;
            Log.Error(writerError);
        }
    }

    /// <summary>
    /// Replaces the list by rename, so a kill leaves the old or the new list, but not flushed to the disk: every few
    /// hundred KB that would cost more than the files themselves. The save at the end is flushed.
    /// </summary>
    private void SaveCheckpoint(ReadOnlySpan<byte> snapshot, int version)
    {
        lock (saveLock)
        {
            if (version < savedListVersion)
            {
                return;
            }

            savedListVersion = version;
            InstallFiles.WriteAtomic(InstalledListPath, snapshot, flushToDisk: false);
        }
    }

    /// <summary>The list and its end as UTF-8 in a pooled array (the caller returns it): a checkpoint makes no new large string or array.</summary>
    private byte[] EncodeList(out int length)
    {
        // One encoder across the chunks, so a character pair split between two of them stays whole.
        var encoder = Encoding.UTF8.GetEncoder();
        var count = 0;
        foreach (var chunk in levelVersionXML.GetChunks())
        {
            count += encoder.GetByteCount(chunk.Span, flush: false);
        }

        count += encoder.GetByteCount(ListEnd, flush: true);
        encoder.Reset();
        var bytes = ArrayPool<byte>.Shared.Rent(count);
        length = 0;
        foreach (var chunk in levelVersionXML.GetChunks())
        {
            length += encoder.GetBytes(chunk.Span, bytes.AsSpan(length), flush: false);
        }

        length += encoder.GetBytes(ListEnd, bytes.AsSpan(length), flush: true);
        return bytes;
    }

    private void SaveAtWriterEnd()
    {
        // A checkpoint still being saved goes first, and nothing is written once the writers have ended.
        Task? running;
        lock (pendingLock)
        {
            running = saver;
        }

        running?.GetAwaiter().GetResult();
        if (UpdateCrashPoints.Killed)
        {
            return;
        }

        try
        {
            lock (listLock)
            {
                lock (saveLock)
                {
                    SaveLevelVersion(flushToDisk: false);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UpdateKilledException)
        {
            if (e is not UpdateKilledException)
            {
                writerError ??= "the installed list could not be saved: " + e.Message;
                Log.Error(writerError);
            }
        }
    }
}
