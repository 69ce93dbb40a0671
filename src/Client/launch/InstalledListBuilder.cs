using System.Buffers;
using System.Text;
using Client.Foundation;

namespace Client.Launch;

/// <summary>
/// The installed list being assembled and its saves. It is written in one order whatever thread finishes first: the
/// head, the kept entries in the offered order, then the downloads in the offered order, each listed once its file is
/// stored. Only files on disk are ever named. One stage writes it at a time (<see cref="Open"/>); during the download
/// stage the writer threads share that stage's hold, under this type's lock.
/// </summary>
internal sealed class InstalledListBuilder
{
    /// <summary>Listed size (KB) stored since the last save above which a checkpoint is saved.</summary>
    public const int SaveEveryKb = 512;

    private readonly string path;
    private readonly Action<Task> track;
    private readonly Action<string> fail;

    // Guards the text, the download slots and the count since the last save.
    private readonly object gate = new();
    private readonly StringBuilder text = new();
    private readonly StringBuilder tail = new();
    private LevelVersionData[] downloads = [];
    private bool[] stored = [];
    private int inOrder;
    private int listedSinceSave;
    private int version;

    // Guards the snapshot waiting for the saver and whether one runs.
    private readonly object pendingLock = new();
    private byte[]? pendingSnapshot;
    private int pendingLength;
    private int pendingVersion;
    private bool saving;
    private Task? saver;

    // Guards the version on disk, so an older snapshot never goes over a newer one.
    private readonly object saveLock = new();
    private int savedVersion;

    private string? stage;

    /// <param name="path">The installed list file.</param>
    /// <param name="track">Takes the flushes started after unflushed saves, so the owner can wait for them.</param>
    /// <param name="fail">Told once a checkpoint could not be saved.</param>
    public InstalledListBuilder(string path, Action<Task> track, Action<string> fail)
    {
        this.path = path;
        this.track = track;
        this.fail = fail;
    }

    /// <summary>The stage that writes the list now, or null.</summary>
    public string? Stage => Volatile.Read(ref stage);

    /// <summary>The list as saved now, without its end.</summary>
    public string Text
    {
        get
        {
            lock (gate)
            {
                return text.ToString() + OutOfOrder();
            }
        }
    }

    /// <summary>Gives the list to one stage until the hold is disposed; a second stage asking meanwhile is refused.</summary>
    public IDisposable Open(string stageName)
    {
        var before = Interlocked.CompareExchange(ref stage, stageName, null);
        if (before != null)
        {
            throw new InvalidOperationException($"the installed list is written by the {before} stage, the {stageName} stage must wait for it");
        }

        return new Hold(this, stageName);
    }

    /// <summary>Empties the list (a stage starts it again with the head).</summary>
    public void Clear()
    {
        lock (gate)
        {
            CheckOpen();
            text.Clear();
            downloads = [];
            stored = [];
            inOrder = 0;
            listedSinceSave = 0;
        }
    }

    /// <summary>Appends an entry that is on disk already: the head with the "appversion" entry, a kept file otherwise.</summary>
    public void Add(LevelVersionData entry)
    {
        lock (gate)
        {
            CheckOpen();
            if (downloads.Length > 0)
            {
                throw new InvalidOperationException("kept entries go before the downloads");
            }

            LevelVersion.AddLevelVersion(text, entry);
        }
    }

    /// <summary>The downloads to come, in the order they are listed once stored.</summary>
    public void BeginDownloads(IReadOnlyList<LevelVersionData> list)
    {
        lock (gate)
        {
            CheckOpen();
            downloads = [.. list];
            stored = new bool[downloads.Length];
            inOrder = 0;
            listedSinceSave = 0;
        }
    }

    /// <summary>
    /// Writer threads: download <paramref name="index"/> is stored; it is listed in its place, and past 512 KB since the
    /// last save a checkpoint is handed to the saver, so the writers go on meanwhile.
    /// </summary>
    public void Stored(int index)
    {
        byte[]? snapshot = null;
        var length = 0;
        var snapshotVersion = 0;
        lock (gate)
        {
            CheckOpen();
            stored[index] = true;
            while (inOrder < downloads.Length && stored[inOrder])
            {
                LevelVersion.AddLevelVersion(text, downloads[inOrder]);
                inOrder++;
            }

            listedSinceSave += downloads[index].size;
            if (listedSinceSave > SaveEveryKb)
            {
                snapshot = Encode(out length);
                snapshotVersion = ++version;
                listedSinceSave = 0;
            }
        }

        if (snapshot != null)
        {
            Checkpoint(snapshot, length, snapshotVersion);
        }
    }

    /// <summary>Writes the list and its end over the installed list in one replacement; unflushed, it is flushed later on the pool.</summary>
    public void Save(bool flushToDisk = true)
    {
        lock (gate)
        {
            CheckOpen();
            lock (saveLock)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                InstallFiles.WriteTextAtomic(path, text.ToString() + OutOfOrder() + LevelVersion.ListEnd, flushToDisk);
                savedVersion = ++version;
            }
        }

        if (!flushToDisk)
        {
            track(InstallFiles.FlushLater(path));
        }
    }

    /// <summary>The save after the last writer: a checkpoint still being saved goes first; nothing once the update was killed.</summary>
    public void SaveAtEnd()
    {
        Task? running;
        lock (pendingLock)
        {
            running = saver;
        }

        running?.GetAwaiter().GetResult();
        if (!UpdateCrashPoints.Killed)
        {
            Save(flushToDisk: false);
        }
    }

    private void CheckOpen()
    {
        if (Volatile.Read(ref stage) == null)
        {
            throw new InvalidOperationException("the installed list is written only by the stage that holds it");
        }
    }

    /// <summary>Stored downloads after the first one still missing, in their places (under the gate).</summary>
    private StringBuilder OutOfOrder()
    {
        tail.Clear();
        for (var k = inOrder + 1; k < downloads.Length; k++)
        {
            if (stored[k])
            {
                LevelVersion.AddLevelVersion(tail, downloads[k]);
            }
        }

        return tail;
    }

    /// <summary>The list and its end as UTF-8 in a pooled array (the caller returns it), under the gate.</summary>
    private byte[] Encode(out int length)
    {
        var rest = OutOfOrder();

        // One encoder across the chunks, so a character pair split between two of them stays whole.
        var encoder = Encoding.UTF8.GetEncoder();
        var count = 0;
        foreach (var chunk in text.GetChunks())
        {
            count += encoder.GetByteCount(chunk.Span, flush: false);
        }

        foreach (var chunk in rest.GetChunks())
        {
            count += encoder.GetByteCount(chunk.Span, flush: false);
        }

        count += encoder.GetByteCount(LevelVersion.ListEnd, flush: true);
        encoder.Reset();
        var bytes = ArrayPool<byte>.Shared.Rent(count);
        length = 0;
        foreach (var chunk in text.GetChunks())
        {
            length += encoder.GetBytes(chunk.Span, bytes.AsSpan(length), flush: false);
        }

        foreach (var chunk in rest.GetChunks())
        {
            length += encoder.GetBytes(chunk.Span, bytes.AsSpan(length), flush: false);
        }

        length += encoder.GetBytes(LevelVersion.ListEnd, bytes.AsSpan(length), flush: true);
        return bytes;
    }

    /// <summary>A snapshot waiting for the saver is replaced by a newer one (which names all it names).</summary>
    private void Checkpoint(byte[] snapshot, int length, int snapshotVersion)
    {
        lock (pendingLock)
        {
            if (snapshotVersion < pendingVersion)
            {
                ArrayPool<byte>.Shared.Return(snapshot);
                return;
            }

            if (pendingSnapshot != null)
            {
                ArrayPool<byte>.Shared.Return(pendingSnapshot);
            }

            (pendingSnapshot, pendingLength, pendingVersion) = (snapshot, length, snapshotVersion);
            if (!saving)
            {
                saving = true;
                saver = Task.Run(SaveWaitingCheckpoints);
            }
        }
    }

    /// <summary>Saves the waiting snapshot until none is left; a failure is reported as a writer's would be.</summary>
    private void SaveWaitingCheckpoints()
    {
        try
        {
            while (true)
            {
                byte[] bytes;
                int count;
                int snapshotVersion;
                lock (pendingLock)
                {
                    if (pendingSnapshot == null)
                    {
                        saving = false;
                        return;
                    }

                    (bytes, count, snapshotVersion) = (pendingSnapshot, pendingLength, pendingVersion);
                    pendingSnapshot = null;
                }

                try
                {
                    SaveCheckpoint(bytes.AsSpan(0, count), snapshotVersion);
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
            fail("writing the installed files failed: " + e.Message);
        }
    }

    /// <summary>
    /// Replaces the list by rename, so a kill leaves the old or the new list, but not flushed to the disk: every few
    /// hundred KB that would cost more than the files themselves. The save at the end is flushed.
    /// </summary>
    private void SaveCheckpoint(ReadOnlySpan<byte> snapshot, int snapshotVersion)
    {
        lock (saveLock)
        {
            if (snapshotVersion < savedVersion)
            {
                return;
            }

            savedVersion = snapshotVersion;
            InstallFiles.WriteAtomic(path, snapshot, flushToDisk: false);
        }
    }

    private sealed class Hold(InstalledListBuilder owner, string stageName) : IDisposable
    {
        private int disposed;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref disposed, 1) == 0)
            {
                Interlocked.CompareExchange(ref owner.stage, null, stageName);
            }
        }
    }
}
