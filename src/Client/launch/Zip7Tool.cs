using System.Buffers.Binary;
using System.Collections;
using System.Diagnostics;
using System.Text;
using Engine.Core;

namespace Client.Launch;

/// <summary>
/// Unpacks the full resource package: the LZMA stream is decoded on a background thread into a temporary file, then
/// the records (u8 name length, UTF-8 name, int32 content length, content) are walked on the main thread as a routine,
/// each read from that file when it is used, so memory stays small whatever the package holds.
/// </summary>
public static class Zip7Tool
{
    /// <summary>
    /// Largest unpacked content accepted, a setting: the default leaves room above the largest full package made so
    /// far. The content goes to a file beside the package, never into memory whole.
    /// </summary>
    public static long MaxUnpackedLength { get; set; } = DefaultMaxUnpackedLength;

    public const long DefaultMaxUnpackedLength = 1L << 30;

    /// <summary>File-write time after which the walk yields a frame.</summary>
    private const long WriteBudgetMilliseconds = 100;

    /// <summary>
    /// The routine: decodes <paramref name="appVersionPath"/> into a temporary file beside it, reporting (input
    /// position, input length) each frame, then hands each record to <paramref name="outFileAction"/> and deletes the
    /// temporary. A failure ends it early with <c>data.Error</c> set.
    /// </summary>
    public static IEnumerator EnumDecompressToFiles(string appVersionPath, Action<long, long>? decomopressAction, Func<PackageRecord, bool> outFileAction, ZipDecompressAsyncData data)
    {
        ArgumentNullException.ThrowIfNull(outFileAction);
        ArgumentNullException.ThrowIfNull(data);
        var unpackedPath = appVersionPath + ".unpacked" + InstallFiles.TempSuffix;
        try
        {
            data.input = new FileStream(appVersionPath, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            var header = new byte[LzmaAlone.HeaderLength];
            data.input.ReadExactly(header);
            data.fileLength = LzmaAlone.ReadDeclaredLength(header, MaxUnpackedLength);
            data.input.Position = 0;
            UpdateCrashPoints.Check();
            data.output = new FileStream(unpackedPath, FileMode.Create, FileAccess.ReadWrite, FileShare.None, 1 << 16, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            data.input?.Dispose();
            data.Error = "package " + appVersionPath + ": " + e.Message;
            data.IsFinish = true;
            yield break;
        }

        // Closed (and so deleted) however the routine ends; a decoder still writing then stops with an error.
        using var packed = data.input;
        using var unpacked = data.output;
        data.coder = LzmaAlone.UsesSystemLibrary ? "liblzma" : "managed";
        data.thread = new Thread(AsyncDecompress) { IsBackground = true, Name = "package decoder" };
        data.thread.Start(data);
        var inputLength = data.input.Length;
        while (!data.IsFinish)
        {
            decomopressAction?.Invoke(data.InputPosition, inputLength);
            yield return null;
        }

        packed.Dispose();
        if (data.Error != null)
        {
            yield break;
        }

        unpacked.Position = 0;
        var walk = new RecordWalk(unpacked);
        long budget = 0;
        var clock = new Stopwatch();
        while (walk.Next() is { } record)
        {
            clock.Restart();
            var wrote = outFileAction(record);
            if (wrote)
            {
                budget += clock.ElapsedMilliseconds;
                if (budget > WriteBudgetMilliseconds)
                {
                    budget = 0;
                    yield return null;
                }
            }
        }

        if (walk.Failure is { } failure)
        {
            data.Error = "package " + appVersionPath + ": " + failure;
        }
    }

    /// <summary>The decoder thread's body.</summary>
    public static void AsyncDecompress(object? state)
    {
        var data = (ZipDecompressAsyncData)state!;
        try
        {
            LzmaAlone.Decode(data.input!, data.output!, MaxUnpackedLength, () => data.IsInterrupted, data.SetInputPosition);
            Log.Info("解压结束...");
        }
        catch (Exception e) when (e is InvalidDataException or IOException or OperationCanceledException or ObjectDisposedException or OutOfMemoryException)
        {
            data.Error = e.Message;
        }
        finally
        {
            data.IsFinish = true;
        }
    }

    /// <summary>Builds the unpacked content from records (names 1..255 bytes of UTF-8).</summary>
    public static void WriteRecords(Stream output, IEnumerable<KeyValuePair<string, byte[]>> records)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(records);
        Span<byte> length = stackalloc byte[4];
        foreach (var (name, content) in records)
        {
            var nameBytes = Encoding.UTF8.GetBytes(name);
            if (nameBytes.Length is 0 or > 255)
            {
                throw new ArgumentException($"record name \"{name}\" must be 1 to 255 bytes of UTF-8");
            }

            output.WriteByte((byte)nameBytes.Length);
            output.Write(nameBytes);
            BinaryPrimitives.WriteInt32LittleEndian(length, content.Length);
            output.Write(length);
            output.Write(content);
        }
    }

    /// <summary>Writes a whole package: the records, LZMA-encoded in the stand-alone format.</summary>
    public static void WritePackage(Stream output, IEnumerable<KeyValuePair<string, byte[]>> records, int preset = 6)
    {
        using var raw = new MemoryStream();
        WriteRecords(raw, records);
        raw.Position = 0;
        LzmaAlone.Encode(raw, output, preset);
    }

    /// <summary>Walks records over the unpacked file; every length is checked against what is left.</summary>
    private sealed class RecordWalk(FileStream content)
    {
        // The longest name a one-byte length gives, then the content length.
        private readonly byte[] head = new byte[byte.MaxValue + 4];
        private PackageRecord? last;

        public string? Failure { get; private set; }

        public PackageRecord? Next()
        {
            var at = last?.End ?? 0;
            var length = content.Length;
            if (at >= length || Failure != null)
            {
                return null;
            }

            content.Position = at;
            int nameLength = (byte)content.ReadByte();
            if (nameLength == 0)
            {
                return Fail("record with an empty name at byte " + at);
            }

            if (length - at - 1 < nameLength + 4)
            {
                return Fail("record cut short at byte " + at);
            }

            content.ReadExactly(head, 0, nameLength + 4);
            var name = Encoding.UTF8.GetString(head, 0, nameLength);
            var n = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(nameLength, 4));
            var start = at + 1 + nameLength + 4;
            if (n < 0 || n > length - start)
            {
                return Fail($"record length {n} at byte {at} is out of range");
            }

            last = new PackageRecord(name, content, start, n);
            return last;
        }

        private PackageRecord? Fail(string why)
        {
            Failure = why;
            return null;
        }
    }
}
