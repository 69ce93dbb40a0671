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
    public static byte[] Decrypt(ReadOnlySpan<byte> file)
    {
        if (file.Length < MinLength)
        {
            throw new CryptographicException($"encrypted file too short: {file.Length} bytes");
        }

        if (file.Length % TrailerLength != 0)
        {
            throw new CryptographicException($"encrypted file length {file.Length} is not a whole number of 16-byte blocks");
        }

        var trailer = file[^TrailerLength..];
        return AESCrypto.Decrypt(file[..^TrailerLength], trailer, trailer);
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
}
