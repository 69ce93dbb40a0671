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
    private volatile bool writerStopRequested;
    private volatile bool writerEnded;
    private volatile string? writerError;
    private Task? prepared;

    /// <summary>Checked bodies waiting for the files before them, by list index; guarded by <see cref="frontierLock"/>.</summary>
    private FileWriteLevelData?[] arrivedBodies = [];
    private int[] verdicts = [];
    private int frontier;
    private readonly object frontierLock = new();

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
        // them on disk), then delete the files being replaced. The writers wait for it.
        prepared = Task.Run(PrepareForWrites);
        writersLeft = WriterCount;
        for (var w = 0; w < WriterCount; w++)
        {
            var writer = new Thread(FileWriteThreading) { IsBackground = true, Name = "installed file writer" };
            writerThreads.Add(writer);
            writer.Start();
        }

        var requests = new WebRequest?[n];
        var mismatches = 0;
        var next = 0;
        var sliceStart = Stopwatch.GetTimestamp();
        long aheadKb = 0;
        for (var i = 0; i < n; i++)
        {
            var entry = downVerDataList[i];
            mutual.OnUpdateProgress(i, n);
            var path = UrlPath(entry.RealName);
            var url = webUrl + "/" + path;
            Log.Info("down:" + path);

            // Ahead of the file in hand: at most FetchWindow files and FetchWindowKb of listed size (one at least).
            while (next < n && next < i + FetchWindow && (next == i || aheadKb + downVerDataList[next].size <= FetchWindowKb))
            {
                aheadKb += downVerDataList[next].size;
                requests[next] = Fetch(next);
                next++;
            }

            aheadKb -= entry.size;

            // Files already fetched are taken in the same frame, up to a slice of the frame's time.
            if (Stopwatch.GetElapsedTime(sliceStart) > FrameSlice)
            {
                yield return null;
                sliceStart = Stopwatch.GetTimestamp();
            }

            while (true)
            {
                var request = requests[i]!;
                while (!request.IsDone)
                {
                    yield return null;
                    sliceStart = Stopwatch.GetTimestamp();
                }

                UpdateCrashPoints.CheckAlive();

                requests[i] = null;
                if (request.StatusCode == 404 && Application.InternetReachability != Reachability.NotReachable)
                {
                    // Every file before this one is queued for the writers; none after it will be.
                    request.Dispose();
                    StopFetches(requests);
                    mutual.TipsBox(ErrorCode.DownloadFailed, string.Format(System.Globalization.CultureInfo.InvariantCulture, "404 NotFound  {0}", path));
                    yield return WindDownWriter();
                    yield break;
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
                        yield return WindDownWriter();
                        yield break;
                    }
                }

                request.Dispose();
                if (error == null)
                {
                    break;
                }

                Log.Error(error + "  url:" + url);
                Log.Error("重新下载:" + url);
                yield return new WaitForSeconds(0.2f);
                requests[i] = Fetch(i);
            }
        }

        while (!writerEnded)
        {
            yield return null;
        }

        ReportWriterError();
        mutual.OnUpdateProgress(n, n);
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
                Interlocked.Increment(ref writeFileCount);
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
    /// Hands a snapshot of the list, taken under the list lock, to the save outside it, so the other writers go on
    /// storing: the writer that finds no save running saves until none is waiting, while the others only leave theirs.
    /// A waiting snapshot is replaced by a newer one (which names all it names) and an older one never goes over a
    /// newer. Every snapshot names only stored files.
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
            if (saving)
            {
                return;
            }

            saving = true;
        }

        try
        {
            while (true)
            {
                byte[] bytes;
                int count;
                int saved;
                lock (pendingLock)
                {
                    if (pendingSnapshot == null)
                    {
                        return;
                    }

                    (bytes, count, saved) = (pendingSnapshot, pendingLength, pendingVersion);
                    pendingSnapshot = null;
                }

                try
                {
                    SaveCheckpoint(bytes.AsSpan(0, count), saved);
                }
                finally
                {
                    ArrayPool<byte>.Shared.Return(bytes);
                }
            }
        }
        finally
        {
            lock (pendingLock)
            {
                saving = false;
            }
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
                    SaveLevelVersion();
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
