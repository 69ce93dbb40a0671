using System.Security.Cryptography;
using Client.Foundation;

namespace Client.Tests.Foundation;

public sealed class EncryptedFileTests : IDisposable
{
    private static readonly byte[] Trailer = Convert.FromHexString("00112233445566778899AABBCCDDEEFF");
    private readonly string dir = Directory.CreateTempSubdirectory("aes-tests-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private static byte[] Content(int size)
    {
        var data = new byte[size];
        new Random(size).NextBytes(data);
        return data;
    }

    [Theory]
    [InlineData(0, 32)]
    [InlineData(1, 32)]
    [InlineData(15, 32)]
    [InlineData(16, 48)]
    [InlineData(17, 48)]
    [InlineData(1 << 20, (1 << 20) + 32)]
    public void RoundTripKeepsContentAndFileLength(int size, int fileLength)
    {
        var content = Content(size);
        var file = EncryptedFile.Encrypt(content, Trailer);
        Assert.Equal(fileLength, file.Length);
        Assert.Equal(Trailer, file[^16..]);
        Assert.Equal(content, EncryptedFile.Decrypt(file));
        Assert.Equal(content, HotDataContext.DecryptBytes(file));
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
        var stored = File.ReadAllBytes(cipher).Concat(Trailer).ToArray();
        Assert.Equal(content, HotDataContext.DecryptBytes(stored));

        // And the other way: openssl deciphers what we write.
        File.WriteAllBytes(cipher, EncryptedFile.Encrypt(content, Trailer)[..^16]);
        var back = Path.Combine(dir, "back");
        OpenSsl.Run("enc", "-d", "-aes-128-cbc", "-K", hex, "-iv", hex, "-in", cipher, "-out", back);
        Assert.Equal(content, File.ReadAllBytes(back));
    }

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
        _ = what;
    }

    private static byte[] Flip(byte[] f, int at)
    {
        var c = (byte[])f.Clone();
        c[at] ^= 0x5A;
        return c;
    }
}
