using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Client.Foundation;

namespace Client.Bench;

/// <summary>
/// Deciphering a 100 MB encrypted resource file, and a 64 KB one into the caller's buffer (goal: 0 B beyond the
/// output per call). The ratio against `openssl enc -d` (goal: at least 0.7x its throughput) is measured by the
/// `tools` mode, which times both sides alike; `openssl` here is a whole process, start-up included.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class AesDecryptBench
{
    private static readonly int Size = BenchScale.Bytes(100 << 20);
    private string dir = "";
    private byte[] small = [];
    private byte[] smallPlain = [];
    private byte[] smallKey = [];

    internal string Stored { get; private set; } = "";

    internal string CipherOnly { get; private set; } = "";

    internal string KeyHex { get; private set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        dir = BenchFiles.NewFolder("aes");
        var trailer = BenchFiles.Random(16, 1);
        KeyHex = Convert.ToHexString(trailer);
        var file = EncryptedFile.Encrypt(BenchFiles.Random(Size, 2), trailer);
        Stored = Path.Combine(dir, "stored.bin");
        CipherOnly = Path.Combine(dir, "cipher.bin");
        File.WriteAllBytes(Stored, file);
        File.WriteAllBytes(CipherOnly, file[..^16]);
        smallKey = trailer;
        small = EncryptedFile.Encrypt(BenchFiles.Random(64 << 10, 3), trailer);
        smallPlain = new byte[small.Length];
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dir, true);

    [Benchmark(Baseline = true, Description = "openssl enc -d -aes-128-cbc, 100 MB, whole process")]
    public void Openssl() =>
        BenchFiles.Run("openssl", "enc", "-d", "-aes-128-cbc", "-K", KeyHex, "-iv", KeyHex, "-in", CipherOnly, "-out", "/dev/null");

    [Benchmark(Description = "EncryptedFile.Decrypt of a stream in pooled blocks, 100 MB")]
    public long Stream() => DecryptStored(Stored);

    [Benchmark(Description = "read whole + EncryptedFile.Decrypt, 100 MB")]
    public int WholeArrays() => EncryptedFile.Decrypt(File.ReadAllBytes(Stored)).Length;

    [Benchmark(Description = "AESCrypto.Decrypt into the caller's buffer, 64 KB")]
    public int IntoBuffer() => AESCrypto.Decrypt(small, 0, small.Length - 16, smallKey, smallKey, smallPlain, 0);

    /// <summary>The stored file deciphered to nowhere, as `openssl -out /dev/null` does.</summary>
    internal static long DecryptStored(string path)
    {
        using var input = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 0);
        return EncryptedFile.Decrypt(input, System.IO.Stream.Null);
    }

    /// <summary>The `aes-once FILE` mode: one decrypt in this fresh process; prints its milliseconds.</summary>
    internal static void Once(string path)
    {
        var clock = Stopwatch.StartNew();
        DecryptStored(path);
        Console.WriteLine(clock.Elapsed.TotalMilliseconds.ToString("R", CultureInfo.InvariantCulture));
    }
}
