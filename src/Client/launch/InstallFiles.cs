using System.Text;

namespace Client.Launch;

/// <summary>
/// Changes in the installed-files folder: whole-file replacement through a temporary file and a rename, so a crash
/// leaves the old or the new file, never half of one. Any thread.
/// </summary>
internal static class InstallFiles
{
    private const string TempSuffix = ".part-write";

    /// <summary>Writes <paramref name="bytes"/> over <paramref name="path"/> (folders created).</summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes, bool flushToDisk = false)
    {
        UpdateCrashPoints.Check();
        var folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        var temp = path + "." + Environment.CurrentManagedThreadId + TempSuffix;
        try
        {
            // One write of the whole span: no buffer of the stream's own.
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(bytes);
                if (flushToDisk)
                {
                    stream.Flush(flushToDisk: true);
                }
            }

            UpdateCrashPoints.Check();
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Writes <paramref name="bytes"/> straight over <paramref name="path"/> (folders created), for files no list names yet.</summary>
    public static void WriteInPlace(string path, ReadOnlySpan<byte> bytes)
    {
        UpdateCrashPoints.Check();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        stream.Write(bytes);
    }

    /// <summary>Writes UTF-8 text without a byte-order mark (lists), flushed to disk unless told otherwise.</summary>
    public static void WriteTextAtomic(string path, string text, bool flushToDisk = true) =>
        WriteAtomic(path, new UTF8Encoding(false).GetBytes(text), flushToDisk);

    /// <summary>
    /// On the thread pool, flushes a file that was written without a flush to the disk (after its rename: on a
    /// journaling file system that also carries the renames before it). A file gone meanwhile is no error.
    /// </summary>
    public static Task FlushLater(string path) => Task.Run(() =>
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            stream.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    });

    /// <summary>Deletes the temporary files that writes killed part-way left under <paramref name="folder"/>; returns how many.</summary>
    public static int RemoveLeftovers(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return 0;
        }

        var removed = 0;
        foreach (var temp in Directory.EnumerateFiles(folder, "*" + TempSuffix, SearchOption.AllDirectories))
        {
            TryDelete(temp);
            removed++;
        }

        return removed;
    }

    /// <summary>Deletes a file when it exists.</summary>
    public static void Delete(string path)
    {
        if (File.Exists(path))
        {
            UpdateCrashPoints.Check();
            File.Delete(path);
        }
    }

    /// <summary>Deletes a folder with everything in it when it exists.</summary>
    public static void DeleteTree(string folder)
    {
        if (Directory.Exists(folder))
        {
            UpdateCrashPoints.Check();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
