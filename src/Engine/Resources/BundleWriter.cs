/*
 * Collects named assets in memory and lays them out as one bundle that BundleArchive can open. Add
 * checks each asset and keeps it in call order; WriteTo then works out the table and header before
 * it writes header, data and table, so the output stream never needs to seek. Nothing is cleared
 * afterwards, so more assets can be added and the whole bundle written again.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Resources;

/// <summary>Builds a bundle file: named assets, their data, then the table of contents (layout in README-bundle-format.md).</summary>
public sealed class BundleWriter
{
    private readonly List<(string Name, BundleAssetKind Kind, byte[] Data)> assets = [];
    private readonly HashSet<string> names = new(StringComparer.Ordinal);

    public int Count => assets.Count;

    /// <summary>Adds an asset; names are unique within a bundle (ordinal).</summary>
    public void Add(string name, BundleAssetKind kind, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        // The limit counts UTF-8 bytes, not characters, matching what BundleArchive accepts and
        // keeping the ushort cast in WriteTo lossless.
        if (name.Length == 0 || Encoding.UTF8.GetByteCount(name) > BundleFormat.MaxNameBytes)
        {
            throw new ArgumentException($"bad asset name '{name}'", nameof(name));
        }

        if (!Enum.IsDefined(kind))
        {
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown asset kind");
        }

        // Claims the name only after the other checks pass, so a call refused for its kind leaves
        // the name free.
        if (!names.Add(name))
        {
            throw new ArgumentException($"asset '{name}' is already in the bundle", nameof(name));
        }

        // Keeps the caller's array, not a copy: changes made to it before WriteTo end up in the
        // bundle.
        assets.Add((name, kind, data));
    }

    /// <summary>Writes the whole bundle to a stream.</summary>
    public void WriteTo(Stream output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var toc = new MemoryStream();
        long offset = BundleFormat.HeaderLength;
        Span<byte> tail = stackalloc byte[BundleFormat.EntryFixedTail];
        Span<byte> head = stackalloc byte[BundleFormat.EntryFixedHead];
        foreach (var (name, kind, data) in assets)
        {
            var nameBytes = Encoding.UTF8.GetBytes(name);
            head[0] = (byte)kind;
            head[1] = 0;
            BinaryPrimitives.WriteUInt16LittleEndian(head[2..], (ushort)nameBytes.Length);
            toc.Write(head);
            toc.Write(nameBytes);
            BinaryPrimitives.WriteInt64LittleEndian(tail, offset);
            BinaryPrimitives.WriteInt64LittleEndian(tail[8..], data.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(tail[16..], BundleCrc32.Compute(data));
            toc.Write(tail);
            // Assets lie back to back: with 10 and 5 bytes they start at 32 and 42, and the table
            // at 47.
            offset += data.Length;
        }

        var tocBytes = toc.ToArray();
        Span<byte> header = stackalloc byte[BundleFormat.HeaderLength];
        // Zeroes the header bytes that no field below fills, since stackalloc memory need not
        // start cleared.
        header.Clear();
        BundleFormat.Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], BundleFormat.Version);
        BinaryPrimitives.WriteUInt32LittleEndian(header[8..], (uint)assets.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(header[12..], (uint)tocBytes.Length);
        BinaryPrimitives.WriteInt64LittleEndian(header[16..], offset);
        BinaryPrimitives.WriteUInt32LittleEndian(header[24..], BundleCrc32.Compute(tocBytes));
        output.Write(header);
        foreach (var asset in assets)
        {
            output.Write(asset.Data);
        }

        output.Write(tocBytes);
    }

    /// <summary>The whole bundle as bytes.</summary>
    public byte[] ToArray()
    {
        var ms = new MemoryStream();
        WriteTo(ms);
        return ms.ToArray();
    }
}
