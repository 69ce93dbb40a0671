using System.Buffers.Binary;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Engine.Resources;

/// <summary>
/// A bundle container opened for reading. Opening reads the header and the table of contents only; each
/// asset's bytes are read when asked for, so one asset costs the same in a small or a very large bundle.
/// Damaged bundles are refused with <see cref="InvalidDataException"/> naming the source.
/// Reads are positional, so one archive may be read from several threads.
/// </summary>
public sealed class BundleArchive : IDisposable
{
    private readonly SafeFileHandle? file;
    private readonly ReadOnlyMemory<byte> memory;
    private readonly long length;
    private readonly Dictionary<string, int> byName;
    private readonly BundleEntry[] entries;
    private bool disposed;

    private BundleArchive(string source, SafeFileHandle? file, ReadOnlyMemory<byte> memory, long length)
    {
        Source = source;
        this.file = file;
        this.memory = memory;
        this.length = length;
        (entries, byName) = ReadTable();
    }

    /// <summary>Where the bundle came from (a path, or a name given for bytes in memory).</summary>
    public string Source { get; }

    /// <summary>The table of contents in stored order.</summary>
    public IReadOnlyList<BundleEntry> Entries => entries;

    /// <summary>Quick test of the first bytes: is this a bundle at all.</summary>
    public static bool HasMagic(ReadOnlySpan<byte> data) =>
        data.Length >= BundleFormat.HeaderLength && data[..4].SequenceEqual(BundleFormat.Magic);

    /// <summary>Opens a bundle file; only its header and table are read now.</summary>
    public static BundleArchive OpenFile(string path)
    {
        var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.RandomAccess);
        try
        {
            return new BundleArchive(path, handle, default, RandomAccess.GetLength(handle));
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Reads a bundle held in memory (the bytes are kept, not copied).</summary>
    public static BundleArchive FromMemory(ReadOnlyMemory<byte> data, string source) =>
        new(source, null, data, data.Length);

    public bool TryGetEntry(string name, out BundleEntry entry)
    {
        if (byName.TryGetValue(name, out var i))
        {
            entry = entries[i];
            return true;
        }

        entry = default;
        return false;
    }

    public bool Contains(string name) => byName.ContainsKey(name);

    /// <summary>Reads an asset's bytes and checks them against the table's CRC.</summary>
    public byte[] Read(in BundleEntry entry)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var data = new byte[entry.Length];
        ReadAt(entry.Offset, data);
        if (BundleCrc32.Compute(data) != entry.Crc)
        {
            throw new InvalidDataException($"bundle {Source}: asset '{entry.Name}' is damaged (checksum mismatch)");
        }

        return data;
    }

    /// <summary>Reads an asset by name; null when the bundle has no such asset.</summary>
    public byte[]? Read(string name) => TryGetEntry(name, out var e) ? Read(e) : null;

    public void Dispose()
    {
        disposed = true;
        file?.Dispose();
    }

    private void ReadAt(long offset, Span<byte> destination)
    {
        if (file is null)
        {
            memory.Span.Slice((int)offset, destination.Length).CopyTo(destination);
            return;
        }

        var done = 0;
        while (done < destination.Length)
        {
            var n = RandomAccess.Read(file, destination[done..], offset + done);
            if (n <= 0)
            {
                throw new InvalidDataException($"bundle {Source}: file ended early");
            }

            done += n;
        }
    }

    private (BundleEntry[] Entries, Dictionary<string, int> ByName) ReadTable()
    {
        if (length < BundleFormat.HeaderLength)
        {
            throw Damaged($"too short ({length} bytes)");
        }

        Span<byte> header = stackalloc byte[BundleFormat.HeaderLength];
        ReadAt(0, header);
        if (!header[..4].SequenceEqual(BundleFormat.Magic))
        {
            throw Damaged("not a bundle (bad magic)");
        }

        var version = BinaryPrimitives.ReadUInt16LittleEndian(header[4..]);
        if (version != BundleFormat.Version)
        {
            throw Damaged($"unsupported format version {version}");
        }

        var count = BinaryPrimitives.ReadUInt32LittleEndian(header[8..]);
        var tocLength = BinaryPrimitives.ReadUInt32LittleEndian(header[12..]);
        var tocOffset = BinaryPrimitives.ReadInt64LittleEndian(header[16..]);
        var tocCrc = BinaryPrimitives.ReadUInt32LittleEndian(header[24..]);
        var minEntry = BundleFormat.EntryFixedHead + 1 + BundleFormat.EntryFixedTail;
        if (count > BundleFormat.MaxEntries || tocOffset < BundleFormat.HeaderLength || tocOffset > length
            || tocLength > length - tocOffset || (long)count * minEntry > tocLength)
        {
            throw Damaged("table of contents out of bounds");
        }

        var toc = new byte[tocLength];
        ReadAt(tocOffset, toc);
        if (BundleCrc32.Compute(toc) != tocCrc)
        {
            throw Damaged("table of contents is damaged (checksum mismatch)");
        }

        var list = new BundleEntry[count];
        var map = new Dictionary<string, int>((int)count, StringComparer.Ordinal);
        var pos = 0;
        var utf8 = new UTF8Encoding(false, true);
        for (var i = 0; i < count; i++)
        {
            if (toc.Length - pos < BundleFormat.EntryFixedHead)
            {
                throw Damaged("table of contents ends early");
            }

            var kind = (BundleAssetKind)toc[pos];
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(toc.AsSpan(pos + 2));
            pos += BundleFormat.EntryFixedHead;
            if (nameLength == 0 || nameLength > BundleFormat.MaxNameBytes
                || toc.Length - pos < nameLength + BundleFormat.EntryFixedTail)
            {
                throw Damaged("bad entry in the table of contents");
            }

            string name;
            try
            {
                name = utf8.GetString(toc, pos, nameLength);
            }
            catch (DecoderFallbackException)
            {
                throw Damaged("asset name is not UTF-8");
            }

            pos += nameLength;
            var offset = BinaryPrimitives.ReadInt64LittleEndian(toc.AsSpan(pos));
            var size = BinaryPrimitives.ReadInt64LittleEndian(toc.AsSpan(pos + 8));
            var crc = BinaryPrimitives.ReadUInt32LittleEndian(toc.AsSpan(pos + 16));
            pos += BundleFormat.EntryFixedTail;
            if (!Enum.IsDefined(kind) || offset < BundleFormat.HeaderLength || size < 0 || size > int.MaxValue
                || offset > tocOffset || size > tocOffset - offset)
            {
                throw Damaged($"entry '{name}' out of bounds");
            }

            if (!map.TryAdd(name, i))
            {
                throw Damaged($"asset '{name}' listed twice");
            }

            list[i] = new BundleEntry(name, kind, offset, size, crc);
        }

        if (pos != toc.Length)
        {
            throw Damaged("table of contents has trailing bytes");
        }

        return (list, map);
    }

    private InvalidDataException Damaged(string what) => new($"bundle {Source}: {what}");
}
