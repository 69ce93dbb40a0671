using System.Security.Cryptography;

namespace Client.Foundation;

/// <summary>AES in CBC mode with PKCS#7 padding, whole input in one final step. Stateless; any thread.</summary>
public static class AESCrypto
{
    /// <summary>Deciphers all of <paramref name="data"/>; a wrong length or bad padding throws <see cref="CryptographicException"/>.</summary>
    public static byte[] Decrypt(byte[] data, byte[] key, byte[] iv) => Decrypt(data.AsSpan(), key, iv);

    /// <summary>Span form of <see cref="Decrypt(byte[], byte[], byte[])"/>, so a stored file is deciphered without copying it.</summary>
    public static byte[] Decrypt(ReadOnlySpan<byte> data, ReadOnlySpan<byte> key, ReadOnlySpan<byte> iv)
    {
        using var aes = Aes.Create();
        aes.Key = key.ToArray();
        return aes.DecryptCbc(data, iv, PaddingMode.PKCS7);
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
