using System.Buffers.Binary;
using System.Collections;
using System.Diagnostics;
using System.Text;
using Engine.Core;

namespace Client.Launch;

/// <summary>
/// Unpacks the full resource package: the LZMA stream is decoded on a background thread, then the records
/// (u8 name length, UTF-8 name, int32 content length, content) are walked on the main thread as a routine.
/// </summary>
public static class Zip7Tool
{
    /// <summary>Largest unpacked content accepted; the content is held in memory whole.</summary>
    public const long MaxUnpackedLength = int.MaxValue - 4096;

    /// <summary>File-write time after which the walk yields a frame.</summary>
    private const long WriteBudgetMilliseconds = 100;

    /// <summary>
    /// The routine: decodes <paramref name="appVersionPath"/>, reporting (input position, input length) each frame,
    /// then hands each record to <paramref name="outFileAction"/>. A failure ends it early with <c>data.Error</c> set.
    /// </summary>
    public static IEnumerator EnumDecompressToFiles(string appVersionPath, Action<long, long>? decomopressAction, Func<string, byte[], bool> outFileAction, ZipDecompressAsyncData data)
    {
        ArgumentNullException.ThrowIfNull(outFileAction);
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            data.input = new FileStream(appVersionPath, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            var header = new byte[LzmaAlone.HeaderLength];
            data.input.ReadExactly(header);
            data.fileLength = LzmaAlone.ReadDeclaredLength(header, MaxUnpackedLength);
            data.input.Position = 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            data.input?.Dispose();
            data.Error = "package " + appVersionPath + ": " + e.Message;
            data.IsFinish = true;
            yield break;
        }

        var capacity = (int)Math.Clamp(data.fileLength, 0, 256L << 20);
        data.output = new MemoryStream(capacity);
        data.coder = LzmaAlone.UsesSystemLibrary ? "liblzma" : "managed";
        data.thread = new Thread(AsyncDecompress) { IsBackground = true, Name = "package decoder" };
        data.thread.Start(data);
        var inputLength = data.input.Length;
        while (!data.IsFinish)
        {
            decomopressAction?.Invoke(data.InputPosition, inputLength);
            yield return null;
        }

        data.input.Dispose();
        if (data.Error != null)
        {
            data.output.Dispose();
            yield break;
        }

        var content = data.output.GetBuffer();
        var length = (int)data.output.Length;
        data.output.Dispose();
        var walk = new RecordWalk(content, length);
        long budget = 0;
        var clock = new Stopwatch();
        while (walk.Next(out var name, out var body, out var error))
        {
            clock.Restart();
            var wrote = OutFile(name, body, outFileAction);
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

    /// <summary>Decodes the name as UTF-8 and hands the record on.</summary>
    public static bool OutFile(byte[] nameBytes, byte[] content, Func<string, byte[], bool> outFileAction)
    {
        ArgumentNullException.ThrowIfNull(outFileAction);
        return outFileAction(Encoding.UTF8.GetString(nameBytes), content);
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
        catch (Exception e) when (e is InvalidDataException or IOException or OperationCanceledException or EndOfStreamException or OutOfMemoryException)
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

    /// <summary>Walks records over the unpacked bytes; every length is checked against what is left.</summary>
    private sealed class RecordWalk(byte[] content, int length)
    {
        private int at;

        public string? Failure { get; private set; }

        public bool Next(out byte[] name, out byte[] body, out string? error)
        {
            name = [];
            body = [];
            error = null;
            if (at >= length || Failure != null)
            {
                return false;
            }

            int nameLength = content[at];
            if (nameLength == 0)
            {
                return Fail("record with an empty name at byte " + at);
            }

            if (length - at - 1 < nameLength + 4)
            {
                return Fail("record cut short at byte " + at);
            }

            name = content.AsSpan(at + 1, nameLength).ToArray();
            var n = BinaryPrimitives.ReadInt32LittleEndian(content.AsSpan(at + 1 + nameLength, 4));
            var start = at + 1 + nameLength + 4;
            if (n < 0 || n > length - start)
            {
                return Fail($"record length {n} at byte {at} is out of range");
            }

            body = content.AsSpan(start, n).ToArray();
            at = start + n;
            return true;
        }

        private bool Fail(string why)
        {
            Failure = why;
            return false;
        }
    }
}
