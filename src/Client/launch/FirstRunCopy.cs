using System.Collections;
using System.Diagnostics;
using System.Threading.Channels;
using Client.Foundation;
using Engine.Core;
using Engine.Net;

namespace Client.Launch;

/// <summary>
/// The first run's copy of the built-in files into the installed-files folder, in the built-in list's order with
/// per-file progress; the built-in list is written last, so a break before it copies again at the next start.
/// </summary>
internal sealed class FirstRunCopy
{
    /// <summary>Main-thread time a frame spends copying before the rest waits for the next frame.</summary>
    private static readonly TimeSpan FrameSlice = TimeSpan.FromMilliseconds(8);

    /// <summary>Threads writing the copies, so the main thread only reads them and reports progress.</summary>
    private const int WriterCount = 4;

    /// <summary>Bytes read but not yet written above which the copy waits, so large files do not pile up in memory.</summary>
    private const long MaxQueuedBytes = 32L << 20;

    private readonly LevelVersion owner;
    private readonly Channel<(string Path, byte[] Bytes)> toWrite = Channel.CreateUnbounded<(string Path, byte[] Bytes)>(new UnboundedChannelOptions { SingleWriter = true });
    private long queuedBytes;

    public FirstRunCopy(LevelVersion owner) => this.owner = owner;

    /// <summary>
    /// A writer: each copy is written in place, not through a temporary file, as until the list is there the next
    /// start deletes the folder and copies again.
    /// </summary>
    private async Task WriteQueued()
    {
        await foreach (var (path, bytes) in toWrite.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            InstallFiles.WriteInPlace(path, bytes);
            Interlocked.Add(ref queuedBytes, -bytes.Length);
        }
    }

    public IEnumerator OnStreamingCopyToPersistent(ListFetch? builtIn)
    {
        InstallFiles.DeleteTree(HotDataContext.FileReadPath.TrimEnd('/'));
        using var list = builtIn ?? new ListFetch(LevelVersion.BuiltInListUrl);
        if (!list.Request.IsDone)
        {
            yield return list.Request;
        }

        if (list.Request.Error != null)
        {
            Log.Error(list.Request.Url);
            Log.Error("the built-in version list does not exist: " + list.Request.Error);
            yield break;
        }

        Directory.CreateDirectory(HotDataContext.FileReadPath);
        var listBytes = list.Request.Bytes;
        try
        {
            owner.localVerDataDic = list.Read();
        }
        catch (VersionListException e)
        {
            Log.Error("the built-in version list is unreadable: " + e.Message);
            yield break;
        }

        var writers = new Task[WriterCount];
        for (var w = 0; w < writers.Length; w++)
        {
            writers[w] = Task.Run(WriteQueued);
        }

        var mutual = owner.mutual;
        var total = owner.localVerDataDic.Count;
        var count = 0;
        var sliceStart = Stopwatch.GetTimestamp();
        foreach (var entry in owner.localVerDataDic.Values)
        {
            if (entry.name == LevelVersion.AppVersionName)
            {
                count++;
                continue;
            }

            mutual.OnInitFileProgressUpdate(count, total);

            // A built-in file is read within the frame; one that is not (inside a package) is waited for.
            using var file = WebRequest.Get(LevelVersion.FileUrl(HotDataContext.streamingReadPath + "/" + LevelVersion.UrlPath(entry.RealName))).SendNow();
            if (!file.IsDone)
            {
                yield return file;
                sliceStart = Stopwatch.GetTimestamp();
            }

            count++;
            if (file.Error == null && LevelVersion.StoredPath(entry) is { } path)
            {
                Interlocked.Add(ref queuedBytes, file.Bytes.Length);
                toWrite.Writer.TryWrite((path, file.Bytes));
            }

            mutual.OnInitFileProgressUpdate(count, total);
            while (Stopwatch.GetElapsedTime(sliceStart) > FrameSlice || Interlocked.Read(ref queuedBytes) > MaxQueuedBytes)
            {
                yield return null;
                sliceStart = Stopwatch.GetTimestamp();
            }
        }

        // Every file is on disk before the list; a failed write (or a kill) reaches the routine here.
        toWrite.Writer.Complete();
        var written = Task.WhenAll(writers);
        owner.Track(written);
        yield return LevelVersion.Until(() => written.IsCompleted);

        written.GetAwaiter().GetResult();

        // The list goes last: until it is there, the next start copies again. Flushed off the main thread.
        InstallFiles.WriteAtomic(LevelVersion.InstalledListPath, listBytes);
        owner.Track(InstallFiles.FlushLater(LevelVersion.InstalledListPath));
        Log.Info("所有文件拷贝完成!!!!");
    }
}
