/*
 * Checks the encrypted file format: AES-128-CBC cipher text followed by a 16-byte trailer that
 * serves as both key and IV. Content makes the plain bytes, EncryptedFile enciphers them, and the
 * array, span and stream forms, HotDataContext and the openssl tool must all give the same bytes
 * back. Damaged files must fail with a cipher error.
 */
using System.Security.Cryptography;
using Client.Foundation;

namespace Client.Tests.Foundation;

public sealed class EncryptedFileTests : IDisposable
{
    private static readonly byte[] Trailer = Convert.FromHexString("00112233445566778899AABBCCDDEEFF");
    private readonly string dir = Directory.CreateTempSubdirectory("aes-tests-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Seeded with the size, so equal sizes give equal bytes on every run and different sizes give
    /// different data.
    /// </summary>
    private static byte[] Content(int size)
    {
        var data = new byte[size];
        new Random(size).NextBytes(data);
        return data;
    }

    /// <summary>
    /// Padding fills up the last block and adds a whole one when the content already ends on a
    /// block. 15 bytes give 16 of cipher text plus the trailer, 32; 16 bytes give 32 plus 16, 48.
    /// </summary>
    [Theory]
    [InlineData(0, 32)]
    [InlineData(1, 32)]
    [InlineData(15, 32)]
    [InlineData(16, 48)]
    [InlineData(17, 48)]
    [InlineData(1 << 20, (1 << 20) + 32)]
    [InlineData((3 << 20) + 5, (3 << 20) + 32)]
    public void RoundTripKeepsContentAndFileLength(int size, int fileLength)
    {
        var content = Content(size);
        var file = EncryptedFile.Encrypt(content, Trailer);
        Assert.Equal(fileLength, file.Length);
        Assert.Equal(Trailer, file[^16..]);
        Assert.Equal(content, EncryptedFile.Decrypt(file));
        Assert.Equal(content, EncryptedFile.Decrypt((ReadOnlySpan<byte>)file));
        Assert.Equal(content, HotDataContext.DecryptBytes(file));

        using var plain = new MemoryStream();
        Assert.Equal(size, EncryptedFile.Decrypt(new MemoryStream(file), plain));
        Assert.Equal(content, plain.ToArray());
    }

    [Fact]
    public void DecryptorsKeptPerKeyStayCorrectAcrossKeysSizesAndFailures()
    {
        // More keys than a thread keeps, each used again after others, with a failing file in between.
        var keys = Enumerable.Range(0, 12).Select(k => Content(16 + k)[..16]).ToArray();
        for (var round = 0; round < 3; round++)
        {
            for (var k = 0; k < keys.Length; k++)
            {
                var content = Content(16 + (k * 37) + round);
                var file = EncryptedFile.Encrypt(content, keys[k]);
                Assert.Equal(content, EncryptedFile.Decrypt(file));

                // Changing the block before the last one changes the padding byte to more than 16.
                Assert.ThrowsAny<CryptographicException>(() => EncryptedFile.Decrypt(Flip(file, file.Length - 33)));

                var into = new byte[content.Length + 3];
                // Deciphers into a larger buffer from offset 3 on. The count leaves out the
                // 16-byte trailer, and the result is the plain length without padding.
                Assert.Equal(content.Length, AESCrypto.Decrypt(file, 0, file.Length - 16, keys[k], keys[k], into, 3));
                Assert.Equal(content, into[3..]);
            }
        }

        var small = EncryptedFile.Encrypt(Content(40), Trailer);
        // The plain text is 40 bytes, so a 39-byte target is one too short and must be refused.
        Assert.Throws<ArgumentException>(() => AESCrypto.Decrypt(small, 0, small.Length - 16, Trailer, Trailer, new byte[39], 0));
    }

    [NeedsOpenSslTheory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(1 << 20)]
    public void FilesMadeByOpensslDecipherByteForByte(int size)
    {
        var content = Content(size);
        var plain = Path.Combine(dir, "plain");
        var cipher = Path.Combine(dir, "cipher");
        File.WriteAllBytes(plain, content);
        var hex = Convert.ToHexString(Trailer);
        OpenSsl.Run("enc", "-aes-128-cbc", "-K", hex, "-iv", hex, "-in", plain, "-out", cipher);
        // The tool writes only the cipher text, so the trailer is appended to make our format. For
        // the way back it is cut off again.
        var stored = File.ReadAllBytes(cipher).Concat(Trailer).ToArray();
        Assert.Equal(content, HotDataContext.DecryptBytes(stored));

        // And the other way: openssl deciphers what we write.
        File.WriteAllBytes(cipher, EncryptedFile.Encrypt(content, Trailer)[..^16]);
        var back = Path.Combine(dir, "back");
        OpenSsl.Run("enc", "-d", "-aes-128-cbc", "-K", hex, "-iv", hex, "-in", cipher, "-out", back);
        Assert.Equal(content, File.ReadAllBytes(back));
    }

    /// <summary>
    /// Each case damages a 64-byte file: 40 plain bytes padded to 48, plus the trailer. Cutting 5
    /// bytes leaves 43 before the last 16, which is no multiple of 16. Without its trailer, the
    /// last cipher block is taken for the key, so the rest deciphers to noise.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> BadFiles => new()
    {
        { "empty", _ => [], "too short: 0 bytes" },
        { "shorter than the trailer", f => f[..15], "too short: 15 bytes" },
        { "trailer only", f => f[^16..], "too short: 16 bytes" },
        { "truncated mid block", f => f[..^5], "not a whole number" },
        { "lost its trailer", f => f[..^16], "" },
        { "damaged last block", f => Flip(f, f.Length - 17), "" },
        { "plain bytes, not enciphered", _ => new byte[64], "" },
    };

    [Theory, MemberData(nameof(BadFiles))]
    public void TruncatedOrBadlyPaddedFilesFailWithACipherError(string what, Func<byte[], byte[]> damage, string message)
    {
        var file = damage(EncryptedFile.Encrypt(Content(40), Trailer));
        var e = Assert.ThrowsAny<CryptographicException>(() => HotDataContext.DecryptBytes(file));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);

        // The stream form checks the padding before it writes a plain byte.
        using var plain = new MemoryStream();
        e = Assert.ThrowsAny<CryptographicException>(() => EncryptedFile.Decrypt(new MemoryStream(file), plain));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        // Nothing may reach the output when deciphering fails, so a caller never sees a partial
        // file.
        Assert.Equal(0, plain.Length);
        _ = what;
    }

    /// <summary>
    /// Works on a copy, so the caller's file stays intact for further checks. XOR with a non-zero
    /// value always changes the byte.
    /// </summary>
    private static byte[] Flip(byte[] f, int at)
    {
        var c = (byte[])f.Clone();
        c[at] ^= 0x5A;
        return c;
    }
}
