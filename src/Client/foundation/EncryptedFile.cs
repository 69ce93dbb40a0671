using System.Security.Cryptography;

namespace Client.Foundation;

/// <summary>
/// The encrypted resource file: AES-128-CBC cipher text of the content followed by a 16-byte trailer that is both
/// the key and the initialisation vector. The key travels with the file, so this hides content; it does not protect it.
/// </summary>
public static class EncryptedFile
{
    /// <summary>Length of the trailer (key = IV).</summary>
    public const int TrailerLength = 16;

    /// <summary>Smallest valid file: one cipher block and the trailer.</summary>
    public const int MinLength = 2 * TrailerLength;

    /// <summary>
    /// The plain content of a whole stored file. Too short a file, a length that is not whole blocks, or bad
    /// padding throws <see cref="CryptographicException"/> with a message saying which.
    /// </summary>
    public static byte[] Decrypt(byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        CheckLength(file.Length);
        return AESCrypto.Decrypt(file, 0, file.Length - TrailerLength, file.AsSpan(file.Length - TrailerLength), file.AsSpan(file.Length - TrailerLength));
    }

    /// <summary>Span form of <see cref="Decrypt(byte[])"/>.</summary>
    public static byte[] Decrypt(ReadOnlySpan<byte> file)
    {
        CheckLength(file.Length);
        var trailer = file[^TrailerLength..];
        return AESCrypto.Decrypt(file[..^TrailerLength], trailer, trailer);
    }

    /// <summary>
    /// Deciphers a stored file from its current position to its end into <paramref name="output"/>, in pooled
    /// blocks; returns the plain length. The stream must be seekable (the key is at its end).
    /// </summary>
    public static long Decrypt(Stream file, Stream output)
    {
        ArgumentNullException.ThrowIfNull(file);
        var start = file.Position;
        var length = file.Length - start;
        CheckLength(length);
        Span<byte> trailer = stackalloc byte[TrailerLength];
        file.Seek(start + length - TrailerLength, SeekOrigin.Begin);
        file.ReadExactly(trailer);
        file.Seek(start, SeekOrigin.Begin);
        var plain = AESCrypto.Decrypt(file, length - TrailerLength, trailer, trailer, output);
        file.Seek(start + length, SeekOrigin.Begin);
        return plain;
    }

    /// <summary>Makes a stored file from content and a chosen trailer (the content build picks a random one).</summary>
    public static byte[] Encrypt(ReadOnlySpan<byte> content, ReadOnlySpan<byte> trailer)
    {
        if (trailer.Length != TrailerLength)
        {
            throw new ArgumentException("the trailer is 16 bytes", nameof(trailer));
        }

        var cipher = AESCrypto.Encrypt(content, trailer, trailer);
        var file = new byte[cipher.Length + TrailerLength];
        cipher.CopyTo(file, 0);
        trailer.CopyTo(file.AsSpan(cipher.Length));
        return file;
    }

    /// <summary>Encrypts under a fresh random trailer.</summary>
    public static byte[] Encrypt(ReadOnlySpan<byte> content)
    {
        Span<byte> trailer = stackalloc byte[TrailerLength];
        RandomNumberGenerator.Fill(trailer);
        return Encrypt(content, trailer);
    }

    private static void CheckLength(long length)
    {
        if (length < MinLength)
        {
            throw new CryptographicException($"encrypted file too short: {length} bytes");
        }

        if (length % TrailerLength != 0)
        {
            throw new CryptographicException($"encrypted file length {length} is not a whole number of 16-byte blocks");
        }
    }
}
