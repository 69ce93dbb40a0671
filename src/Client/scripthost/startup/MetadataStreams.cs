using System.Buffers.Binary;
using System.Text;

namespace Client.ScriptHost;

/// <summary>
/// The streams of an image's metadata as their headers give them, and the metadata written again with grown tables
/// and heaps: the root as it was, the streams in their order, appended heap bytes after the original ones so every
/// heap offset stays valid.
/// </summary>
internal sealed class MetadataStreams
{
    private readonly byte[] image;
    private readonly int metadataStart;
    private readonly List<Stream> streams = [];

    public MetadataStreams(byte[] image, int metadataStart)
    {
        ArgumentNullException.ThrowIfNull(image);
        this.image = image;
        this.metadataStart = metadataStart;
        var root = image.AsSpan(metadataStart);
        var versionLength = BinaryPrimitives.ReadInt32LittleEndian(root[12..]);
        var at = 16 + versionLength + 2;
        int count = BinaryPrimitives.ReadUInt16LittleEndian(root[at..]);
        at += 2;
        for (var i = 0; i < count; i++)
        {
            var name = root[(at + 8)..];
            var length = name.IndexOf((byte)0);
            streams.Add(new Stream(Encoding.ASCII.GetString(name[..length]), BinaryPrimitives.ReadInt32LittleEndian(root[at..]), BinaryPrimitives.ReadInt32LittleEndian(root[(at + 4)..])));
            at += 8 + ((length + 4) & ~3);
        }
    }

    public Stream? Find(string name)
    {
        foreach (var stream in streams)
        {
            if (stream.Name == name)
            {
                return stream;
            }
        }

        return null;
    }

    /// <summary>The metadata with <paramref name="tables"/> as its table stream and the bytes appended to two heaps.</summary>
    public void Write(MemoryStream output, byte[] tables, MemoryStream strings, MemoryStream blobs)
    {
        ArgumentNullException.ThrowIfNull(output);
        var root = image.AsSpan(metadataStart);
        var versionLength = BinaryPrimitives.ReadInt32LittleEndian(root[12..]);

        // The root up to the stream count as it was, then each stream's header for its new offset and size.
        output.Write(root[..(16 + versionLength + 2)]);
        Write16(output, streams.Count);
        var headerSizes = 0;
        foreach (var stream in streams)
        {
            headerSizes += 8 + ((stream.Name.Length + 4) & ~3);
        }

        var offset = 16 + versionLength + 4 + headerSizes;
        var contents = new List<byte[]>();
        foreach (var stream in streams)
        {
            var name = stream.Name;
            var original = image.AsSpan(metadataStart + stream.Offset, stream.Size);
            var content = name switch
            {
                "#~" => tables,
                "#Strings" => Concat(original, strings),
                "#Blob" => Concat(original, blobs),
                _ => original.ToArray(),
            };
            Write32(output, offset);
            Write32(output, content.Length);
            var nameBytes = Encoding.ASCII.GetBytes(name);
            output.Write(nameBytes);
            for (var i = nameBytes.Length; i < ((name.Length + 4) & ~3); i++)
            {
                output.WriteByte(0);
            }

            offset += content.Length;
            contents.Add(content);
        }

        foreach (var content in contents)
        {
            output.Write(content);
        }
    }

    public static void Write16(MemoryStream output, int value)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.WriteByte((byte)value);
        output.WriteByte((byte)(value >> 8));
    }

    public static void Write32(MemoryStream output, int value)
    {
        ArgumentNullException.ThrowIfNull(output);
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        output.Write(bytes);
    }

    public static void Write64(MemoryStream output, ulong value)
    {
        ArgumentNullException.ThrowIfNull(output);
        Span<byte> bytes = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(bytes, value);
        output.Write(bytes);
    }

    public static void Align(MemoryStream output, int alignment)
    {
        ArgumentNullException.ThrowIfNull(output);
        while (output.Length % alignment != 0)
        {
            output.WriteByte(0);
        }
    }

    private static byte[] Concat(ReadOnlySpan<byte> original, MemoryStream appended)
    {
        var output = new MemoryStream();
        output.Write(original);
        output.Write(appended.GetBuffer().AsSpan(0, (int)appended.Length));
        Align(output, 4);
        return output.ToArray();
    }

    /// <summary>A stream as its header gives it (a class: a list of them is not compiled at run time).</summary>
    internal sealed record Stream(string Name, int Offset, int Size);
}
