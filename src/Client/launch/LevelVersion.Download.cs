using System.Collections;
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

    private readonly Queue<FileWriteLevelData> levelDataQueue = new();
    private readonly AutoResetEvent queued = new(false);
    private int writeFileCount;
    private Thread? writerThread;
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
        writerThread = new Thread(FileWriteThreading) { IsBackground = true, Name = "installed file writer" };
        writerThread.Start();
        var requests = new WebRequest?[n];
        var mismatches = 0;
        var next = 0;
        for (var i = 0; i < n; i++)
        {
            var entry = downVerDataList[i];
            mutual.OnUpdateProgress(i, n);
            var path = UrlPath(entry.RealName);
            var url = webUrl + "/" + path;
            Log.Info("down:" + path);
            while (next < n && next < i + FetchWindow)
            {
                requests[next] = Fetch(downVerDataList[next]);
                next++;
            }

            while (true)
            {
                var request = requests[i]!;
                while (!request.IsDone)
                {
                    yield return null;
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
                    // Digest off the main thread: a large file would stall the frame.
                    var bytes = request.Bytes;
                    var digest = Task.Run(() => FileDigest.Md5Hex(bytes));
                    while (!digest.IsCompleted)
                    {
                        yield return null;
                    }

                    if (RefusedName(entry) == null && FileDigest.SameDigest(digest.GetAwaiter().GetResult(), entry.md5))
                    {
                        digest.Dispose();
                    }
                    else
                    {
                        error = "md5 of the download does not match the version list";
                    }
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

                    queued.Set();
                    request.Dispose();
                    break;
                }

                request.Dispose();
                Log.Error(error + "  url:" + url);
                Log.Error("重新下载:" + url);
                yield return new WaitForSeconds(0.2f);
                requests[i] = Fetch(entry);
            }
        }

        while (!writerEnded)
        {
            yield return new WaitForSeconds(0.1f);
        }

        ReportWriterError();
        mutual.OnUpdateProgress(n, n);
    }

    private WebRequest Fetch(LevelVersionData entry) => WebRequest.Get(webUrl + "/" + UrlPath(entry.RealName)).Send();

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
        queued.Set();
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

    /// <summary>The writer thread: stores queued downloads, lists them, saves the list every 512 KB and at the end.</summary>
    public void FileWriteThreading()
    {
        var sum = 0;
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

                if (item == null)
                {
                    if (Volatile.Read(ref writeFileCount) >= downVerDataList.Count || writerStopRequested)
                    {
                        SaveLevelVersion();
                        return;
                    }

                    queued.WaitOne(100);
                    UpdateCrashPoints.CheckAlive();
                    continue;
                }

                var entry = item.levelData;
                var path = StoredPath(entry);
                if (path != null)
                {
                    InstallFiles.WriteAtomic(path, item.bytes);
                    AddLevelVersion(levelVersionXML, entry);
                    sum += entry.size;
                    if (sum > sizeSaveVerFile)
                    {
                        SaveLevelVersion();
                        sum = 0;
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
            writerError = "writing the installed files failed: " + e.Message;
            Log.Error(writerError);
            try
            {
                SaveLevelVersion();
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException or UpdateKilledException)
            {
                Log.Error("the installed list could not be saved: " + again.Message);
            }
        }
        finally
        {
            writerEnded = true;
        }
    }
}
