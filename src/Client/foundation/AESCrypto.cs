using System.Buffers;
using System.Security.Cryptography;

namespace Client.Foundation;

/// <summary>
/// AES in CBC mode with PKCS#7 padding. Any thread: each thread keeps one decryptor per recent key, so a call
/// allocates nothing beyond its output.
/// </summary>
public static class AESCrypto
{
    /// <summary>The cipher's block length.</summary>
    public const int BlockSize = 16;

    /// <summary>Deciphers all of <paramref name="data"/>; a wrong length or bad padding throws <see cref="CryptographicException"/>.</summary>
    public static byte[] Decrypt(byte[] data, byte[] key, byte[] iv)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Decrypt(data, 0, data.Length, key, iv);
    }

    /// <summary>Deciphers <paramref name="count"/> bytes of <paramref name="data"/> from <paramref name="offset"/> into a new array of the plain length.</summary>
    public static byte[] Decrypt(byte[] data, int offset, int count, ReadOnlySpan<byte> key, ReadOnlySpan<byte> iv)
    {
        var decryptor = CbcDecryptor.For(key);
        var length = decryptor.BeginMessage(data, offset, count, iv);
        var plain = length == 0 ? [] : new byte[length];
        decryptor.FinishMessage(data, offset, count, iv, plain, 0);
        return plain;
    }

    /// <summary>
    /// Deciphers into the caller's buffer and returns the plain length; a destination shorter than that throws
    /// <see cref="ArgumentException"/> and writes nothing.
    /// </summary>
    public static int Decrypt(byte[] data, int offset, int count, ReadOnlySpan<byte> key, ReadOnlySpan<byte> iv, byte[] destination, int destinationOffset)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var decryptor = CbcDecryptor.For(key);
        var length = decryptor.BeginMessage(data, offset, count, iv);
        if (destinationOffset < 0 || destination.Length - destinationOffset < length)
        {
            throw new ArgumentException($"the destination holds {destination.Length - destinationOffset} bytes, the plain text {length}", nameof(destination));
        }

        decryptor.FinishMessage(data, offset, count, iv, destination, destinationOffset);
        return length;
    }

    /// <summary>Span form: the cipher text passes through a pooled copy, since the decryptor works on arrays.</summary>
    public static byte[] Decrypt(ReadOnlySpan<byte> data, ReadOnlySpan<byte> key, ReadOnlySpan<byte> iv)
    {
        var copy = ArrayPool<byte>.Shared.Rent(data.Length);
        try
        {
            data.CopyTo(copy);
            return Decrypt(copy, 0, data.Length, key, iv);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(copy);
        }
    }

    /// <summary>
    /// Deciphers <paramref name="cipherLength"/> bytes read from <paramref name="input"/> into <paramref name="output"/>
    /// in pooled blocks, so a large file never needs a whole-file array. Reading the last block needs a seekable input:
    /// the padding is checked before any plain byte is written. Returns the plain length.
    /// </summary>
    public static long Decrypt(Stream input, long cipherLength, ReadOnlySpan<byte> key, ReadOnlySpan<byte> iv, Stream output)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(output);
        return CbcDecryptor.For(key).DecryptStream(input, cipherLength, iv, output);
    }

    /// <summary>The counterpart of <see cref="Decrypt(byte[], byte[], byte[])"/>; used by the content build and tests.</summary>
    public static byte[] Encrypt(byte[] data, byte[] key, byte[] iv) => Encrypt(data.AsSpan(), key, iv);

    public static byte[] Encrypt(ReadOnlySpan<byte> data, ReadOnlySpan<byte> key, ReadOnlySpan<byte> iv)
    {
        using var aes = Aes.Create();
        aes.Key = key.ToArray();
        return aes.EncryptCbc(data, iv, PaddingMode.PKCS7);
    }
}
