using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;

namespace Client.Foundation;

/// <summary>MD5 of files as stored, in the lower-case hex form that "LevelVersion.xml" uses. Any thread.</summary>
[SuppressMessage("Security", "CA5351", Justification = "The version list format fixes MD5; it detects damage, not tampering.")]
public static class FileDigest
{
    private const int BufferSize = 1 << 20;

    /// <summary>MD5 of a file's bytes as 32 lower-case hex digits.</summary>
    public static string Md5Hex(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, BufferSize, FileOptions.SequentialScan);
        return Convert.ToHexStringLower(MD5.HashData(stream));
    }

    /// <summary>MD5 of bytes as 32 lower-case hex digits.</summary>
    public static string Md5Hex(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(MD5.HashData(data));

    /// <summary>Digest texts compare without regard to letter case.</summary>
    public static bool SameDigest(string? a, string? b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);
}
