using System.Buffers;
using System.Security.Cryptography;

namespace Client.Foundation;

/// <summary>
/// One AES-CBC decryptor per key, kept per thread and reused for every message under that key.
/// </summary>
/// <remarks>
/// The transform cannot be reset without allocating, so it simply goes on chaining from the last block it saw; the
/// first block of each run is then corrected by XOR with (that chain block XOR the block the run really follows).
/// A message's last block is deciphered first, so its padding is checked and its plain length known before any
/// plain byte is written. The padding itself is removed here, the transform runs without any.
/// </remarks>
internal sealed class CbcDecryptor : IDisposable
{
    private const int CacheSize = 8;
    private const int StreamBlock = 1 << 20;
    private const int Block = AESCrypto.BlockSize;

    [ThreadStatic]
    private static CbcDecryptor?[]? cache;

    [ThreadStatic]
    private static int nextSlot;

    private readonly byte[] key;
    private readonly Aes aes;
    private readonly ICryptoTransform transform;
    private readonly byte[] chain = new byte[Block];
    private readonly byte[] lastPlain = new byte[Block];
    private readonly byte[] tail = new byte[2 * Block];
    private int lastPlainLength;

    private CbcDecryptor(ReadOnlySpan<byte> key)
    {
        this.key = key.ToArray();
        aes = Aes.Create();
        aes.Key = this.key;
        aes.Padding = PaddingMode.None;
        transform = aes.CreateDecryptor(this.key, chain);
    }

    /// <summary>This thread's decryptor for the key, made on first use; the oldest of a few is dropped for a new key.</summary>
    public static CbcDecryptor For(ReadOnlySpan<byte> key)
    {
        cache ??= new CbcDecryptor?[CacheSize];
        foreach (var kept in cache)
        {
            if (kept != null && key.SequenceEqual(kept.key))
            {
                return kept;
            }
        }

        var made = new CbcDecryptor(key);
        cache[nextSlot]?.Dispose();
        cache[nextSlot] = made;
        nextSlot = (nextSlot + 1) % CacheSize;
        return made;
    }

    /// <summary>Deciphers and checks the message's last block; returns the plain length.</summary>
    public int BeginMessage(byte[] data, int offset, int count, ReadOnlySpan<byte> iv)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, data.Length - offset);
        CheckMessage(count, iv);
        var before = count == Block ? iv : data.AsSpan(offset + count - (2 * Block), Block);
        return count - Block + DecipherLast(data, offset + count - Block, before);
    }

    /// <summary>Deciphers all but the last block into the destination, then appends the last block's plain bytes.</summary>
    public void FinishMessage(byte[] data, int offset, int count, ReadOnlySpan<byte> iv, byte[] destination, int destinationOffset)
    {
        var body = count - Block;
        if (body > 0)
        {
            Run(data, offset, body, destination, destinationOffset, iv);
        }

        lastPlain.AsSpan(0, lastPlainLength).CopyTo(destination.AsSpan(destinationOffset + body));
    }

    /// <summary>Deciphers a seekable stream's cipher text in pooled blocks; leaves the stream after it.</summary>
    public long DecryptStream(Stream input, long cipherLength, ReadOnlySpan<byte> iv, Stream output)
    {
        CheckMessage(cipherLength, iv);
        var start = input.Position;
        var tailLength = cipherLength == Block ? Block : 2 * Block;
        input.Seek(start + cipherLength - tailLength, SeekOrigin.Begin);
        input.ReadExactly(tail, 0, tailLength);
        var before = cipherLength == Block ? iv : tail.AsSpan(0, Block);
        var lastLength = DecipherLast(tail, tailLength - Block, before);

        input.Seek(start, SeekOrigin.Begin);
        var body = cipherLength - Block;
        var size = (int)Math.Min(StreamBlock, Math.Max(body, Block));
        var cipher = ArrayPool<byte>.Shared.Rent(size);
        var plain = ArrayPool<byte>.Shared.Rent(size);
        try
        {
            for (var done = 0L; done < body;)
            {
                var n = (int)Math.Min(size, body - done);
                input.ReadExactly(cipher, 0, n);
                Run(cipher, 0, n, plain, 0, done == 0 ? iv : chain);
                output.Write(plain, 0, n);
                done += n;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(cipher);
            ArrayPool<byte>.Shared.Return(plain);
        }

        output.Write(lastPlain, 0, lastLength);
        input.Seek(start + cipherLength, SeekOrigin.Begin);
        return body + lastLength;
    }

    public void Dispose()
    {
        transform.Dispose();
        aes.Dispose();
    }

    private static void CheckMessage(long count, ReadOnlySpan<byte> iv)
    {
        if (iv.Length != Block)
        {
            throw new CryptographicException($"the initialisation vector is {iv.Length} bytes, not {Block}");
        }

        if (count < Block || count % Block != 0)
        {
            throw new CryptographicException($"cipher text of {count} bytes is not a whole, non-empty number of {Block}-byte blocks");
        }
    }

    // Returns the plain length of the last block once its padding is checked.
    private int DecipherLast(byte[] data, int at, ReadOnlySpan<byte> before)
    {
        Run(data, at, Block, lastPlain, 0, before);
        var pad = lastPlain[Block - 1];
        var bad = pad is 0 or > Block;
        for (var i = Block - pad; !bad && i < Block; i++)
        {
            bad = lastPlain[i] != pad;
        }

        if (bad)
        {
            throw new CryptographicException("Padding is invalid and cannot be removed.");
        }

        lastPlainLength = Block - pad;
        return lastPlainLength;
    }

    // Deciphers whole blocks as if chained from `before`; `before` may be the chain block itself.
    private void Run(byte[] source, int offset, int count, byte[] destination, int destinationOffset, ReadOnlySpan<byte> before)
    {
        Span<byte> fix = stackalloc byte[Block];
        for (var i = 0; i < Block; i++)
        {
            fix[i] = (byte)(chain[i] ^ before[i]);
        }

        try
        {
            if (transform.TransformBlock(source, offset, count, destination, destinationOffset) != count)
            {
                throw new CryptographicException("the decryptor held back cipher text");
            }
        }
        catch
        {
            Forget();
            throw;
        }

        for (var i = 0; i < Block; i++)
        {
            destination[destinationOffset + i] ^= fix[i];
        }

        source.AsSpan(offset + count - Block, Block).CopyTo(chain);
    }

    // A transform that failed part-way has an unknown chain: it is never used again.
    private void Forget()
    {
        if (cache == null)
        {
            return;
        }

        for (var i = 0; i < cache.Length; i++)
        {
            if (cache[i] == this)
            {
                cache[i] = null;
            }
        }

        Dispose();
    }
}
