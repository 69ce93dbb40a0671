using System.Buffers;
using System.Security.Cryptography;

namespace Client.Launch;

/// <summary>
/// One record of an unpacked package: its name and where its content lies in the unpacked file. Valid only during
/// the callback it is handed to. Main thread.
/// </summary>
public sealed class PackageRecord
{
    private const int CopyChunk = 1 << 16;

    private readonly Stream content;
    private readonly long start;

    internal PackageRecord(string name, Stream content, long start, int length)
    {
        Name = name;
        this.content = content;
        this.start = start;
        Length = length;
    }

    public string Name { get; }

    /// <summary>Content length in bytes.</summary>
    public int Length { get; }

    internal long End => start + Length;

    /// <summary>The whole content in one array (small records, such as the package's own list).</summary>
    public byte[] ReadAll()
    {
        var bytes = new byte[Length];
        content.Position = start;
        content.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Copies the content to <paramref name="destination"/> in pooled chunks, fed to <paramref name="digest"/> when given.</summary>
    public void CopyTo(Stream destination, IncrementalHash? digest = null)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var buffer = ArrayPool<byte>.Shared.Rent(CopyChunk);
        try
        {
            content.Position = start;
            for (var left = Length; left > 0;)
            {
                var n = content.Read(buffer, 0, Math.Min(left, buffer.Length));
                if (n == 0)
                {
                    throw new EndOfStreamException("unpacked package ended inside a record");
                }

                digest?.AppendData(buffer, 0, n);
                destination.Write(buffer, 0, n);
                left -= n;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
