namespace Client.Launch;

/// <summary>
/// The writer threads of the download loop: they store queued downloads, then list each stored file; the list is
/// saved at its checkpoints and, by the last writer to end, at the end. The queue is used under its own lock.
/// </summary>
internal sealed class FileWriters
{
    /// <summary>Threads storing downloads at once.</summary>
    public const int Count = 4;

    private readonly Queue<LevelVersion.FileWriteLevelData> queue = new();
    private readonly SemaphoreSlim queued = new(0);
    private readonly List<Thread> threads = [];
    private readonly InstalledListBuilder list;
    private readonly int total;
    private Task? prepared;
    private int written;
    private int left = Count;
    private volatile bool stopRequested;
    private volatile bool ended;
    private volatile string? error;

    public FileWriters(InstalledListBuilder list, int total)
    {
        this.list = list;
        this.total = total;
    }

    /// <summary>Called before each store (tests slow the writers down at random with it); any writer thread.</summary>
    internal static Action? BeforeStore { get; set; }

    public int Written => Volatile.Read(ref written);

    /// <summary>All writers have ended and the list is saved.</summary>
    public bool Ended => ended;

    /// <summary>Why storing failed, or null.</summary>
    public string? Error => error;

    /// <summary>Starts the writers; they begin once <paramref name="before"/> has ended.</summary>
    public void Start(Task before)
    {
        prepared = before;
        for (var w = 0; w < Count; w++)
        {
            var writer = new Thread(Run) { IsBackground = true, Name = "installed file writer" };
            lock (threads)
            {
                threads.Add(writer);
            }

            writer.Start();
        }
    }

    /// <summary>Queues checked downloads, in list order; any thread.</summary>
    public void Enqueue(List<LevelVersion.FileWriteLevelData> items)
    {
        lock (queue)
        {
            foreach (var item in items)
            {
                queue.Enqueue(item);
            }
        }

        queued.Release(items.Count);
    }

    /// <summary>Lets the writers store what is queued, save the list and end.</summary>
    public void Stop()
    {
        stopRequested = true;
        queued.Release(Count);
    }

    public void Fail(string why)
    {
        error ??= why;
        Engine.Core.Log.Error(error);
    }

    /// <summary>Waits for the writers to end (tests); false when one still runs.</summary>
    public bool Join(Func<TimeSpan> remaining)
    {
        if (prepared != null && !((IAsyncResult)prepared).AsyncWaitHandle.WaitOne(remaining()))
        {
            return false;
        }

        Thread[] all;
        lock (threads)
        {
            all = [.. threads];
        }

        foreach (var writer in all)
        {
            if (!writer.Join(remaining()))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>One writer thread's body; the list only ever names files already stored.</summary>
    public void Run()
    {
        try
        {
            prepared?.GetAwaiter().GetResult();
            while (true)
            {
                LevelVersion.FileWriteLevelData? item = null;
                lock (queue)
                {
                    if (queue.Count > 0)
                    {
                        item = queue.Dequeue();
                    }
                }

                if (error != null)
                {
                    return;
                }

                if (item == null)
                {
                    if (Volatile.Read(ref written) >= total || stopRequested)
                    {
                        return;
                    }

                    queued.Wait(100);
                    UpdateCrashPoints.CheckAlive();
                    continue;
                }

                BeforeStore?.Invoke();
                if (LevelVersion.StoredPath(item.levelData) is { } path)
                {
                    InstallFiles.WriteAtomic(path, item.bytes.AsSpan(0, item.length));
                    list.Stored(item.index);
                }

                item.ReturnPooled();
                if (Interlocked.Increment(ref written) >= total)
                {
                    // The last file is stored: the writers waiting for more end now, not at their next timeout.
                    queued.Release(Count);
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
            Fail("writing the installed files failed: " + e.Message);
        }
        finally
        {
            if (Interlocked.Decrement(ref left) == 0)
            {
                SaveAtEnd();
                ended = true;
            }
        }
    }

    private void SaveAtEnd()
    {
        try
        {
            list.SaveAtEnd();
        }
        catch (UpdateKilledException)
        {
            // Killed: nothing is written once the writers have ended.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail("the installed list could not be saved: " + e.Message);
        }
    }
}
