using System.Collections;
using System.Diagnostics;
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
    private readonly List<Thread> writerThreads = [];
    private int writeFileCount;
    private int writersLeft;
    private int listedSinceSave;
    private int listVersion;
    private int savedListVersion;
    private volatile bool writerStopRequested;
    private volatile bool writerEnded;
    private volatile string? writerError;

    /// <summary>Files the writer thread has stored.</summary>
    public int WriteFileCount => Volatile.Read(ref writeFileCount);

    private IEnumerator DownUpdateVersion()
    {
        // Save first: from here the list holds the head and the kept entries only, all of them on disk.
        Directory.CreateDirectory(HotDataContext.FileReadPath);
        SaveLevelVersion();
        foreach (var entry in downVerDataList)
        {
            if (localVerDataDic.TryGetValue(entry.name, out var installed) && StoredPath(installed) is { } old)
            {
                InstallFiles.Delete(old);
            }
        }

        var n = downVerDataList.Count;
        writersLeft = WriterCount;
        for (var w = 0; w < WriterCount; w++)
        {
            var writer = new Thread(FileWriteThreading) { IsBackground = true, Name = "installed file writer" };
            writerThreads.Add(writer);
            writer.Start();
        }

        var requests = new WebRequest?[n];
        var digests = new Task<string>?[n];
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
                requests[next] = Fetch(next, digests);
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
                    request.Dispose();
                    StopFetches(requests);
                    mutual.TipsBox(ErrorCode.DownloadFailed, string.Format(System.Globalization.CultureInfo.InvariantCulture, "404 NotFound  {0}", path));
                    yield return WindDownWriter();
                    yield break;
                }

                var error = request.Error;
                if (error == null)
                {
                    // The digest was started off the main thread when the download arrived.
                    var digest = digests[i]!;
                    while (!digest.IsCompleted)
                    {
                        yield return null;
                        sliceStart = Stopwatch.GetTimestamp();
                    }

                    if (RefusedName(entry) != null || !FileDigest.SameDigest(digest.GetAwaiter().GetResult(), entry.md5))
                    {
                        error = "md5 of the download does not match the version list";
                    }

                    digest.Dispose();
                    digests[i] = null;
                }

                if (error != null && request.Error == null)
                {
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

                if (error == null)
                {
                    lock (levelDataQueue)
                    {
                        levelDataQueue.Enqueue(new FileWriteLevelData(entry, request.Bytes));
                    }

                    queued.Release();
                    request.Dispose();
                    break;
                }

                request.Dispose();
                Log.Error(error + "  url:" + url);
                Log.Error("重新下载:" + url);
                yield return new WaitForSeconds(0.2f);
                requests[i] = Fetch(i, digests);
            }
        }

        while (!writerEnded)
        {
            yield return null;
        }

        ReportWriterError();
        mutual.OnUpdateProgress(n, n);
    }

    /// <summary>Starts the download of entry <paramref name="k"/>; once it arrives its md5 is computed on the thread pool into <paramref name="digests"/>.</summary>
    private WebRequest Fetch(int k, Task<string>?[] digests)
    {
        var request = WebRequest.Get(webUrl + "/" + UrlPath(downVerDataList[k].RealName));
        request.Completed += done =>
        {
            if (done.Error == null)
            {
                var bytes = done.Bytes;
                digests[k] = Task.Run(() => FileDigest.Md5Hex(bytes));
            }
        };
        return request.Send();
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
                    InstallFiles.WriteAtomic(path, item.bytes);
                    string? snapshot = null;
                    var version = 0;
                    lock (listLock)
                    {
                        AddLevelVersion(levelVersionXML, entry);
                        listedSinceSave += entry.size;
                        if (listedSinceSave > sizeSaveVerFile)
                        {
                            snapshot = levelVersionXML.ToString();
                            version = ++listVersion;
                            listedSinceSave = 0;
                        }
                    }

                    if (snapshot != null)
                    {
                        SaveCheckpoint(snapshot, version);
                    }
                }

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
    /// Saves a snapshot of the list taken under the list lock, outside it, so the other writers go on storing; a
    /// snapshot older than one already saved is dropped. Every snapshot names only stored files. Replaced by rename,
    /// so a kill leaves the old or the new list, but not flushed to the disk: every few hundred KB that would cost
    /// more than the files themselves. The save at the end is flushed.
    /// </summary>
    private void SaveCheckpoint(string snapshot, int version)
    {
        lock (saveLock)
        {
            if (version < savedListVersion)
            {
                return;
            }

            savedListVersion = version;
            InstallFiles.WriteTextAtomic(InstalledListPath, snapshot + ListEnd, flushToDisk: false);
        }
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
