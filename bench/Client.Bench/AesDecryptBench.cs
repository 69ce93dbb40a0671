using BenchmarkDotNet.Attributes;
using Client.Foundation;

namespace Client.Bench;

/// <summary>Deciphering a 50 MB encrypted resource file against `openssl enc -d` on the same bytes (goal: ratio ≤ 2).</summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class AesDecryptBench
{
    private static readonly int Size = BenchScale.Bytes(50 << 20);
    private string dir = "";
    private string stored = "";
    private string cipherOnly = "";
    private string keyHex = "";

    [GlobalSetup]
    public void Setup()
    {
        dir = BenchFiles.NewFolder("aes");
        var trailer = BenchFiles.Random(16, 1);
        keyHex = Convert.ToHexString(trailer);
        var file = EncryptedFile.Encrypt(BenchFiles.Random(Size, 2), trailer);
        stored = Path.Combine(dir, "stored.bin");
        cipherOnly = Path.Combine(dir, "cipher.bin");
        File.WriteAllBytes(stored, file);
        File.WriteAllBytes(cipherOnly, file[..^16]);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dir, true);

    [Benchmark(Baseline = true, Description = "openssl enc -d -aes-128-cbc, 50 MB")]
    public void Openssl() =>
        BenchFiles.Run("openssl", "enc", "-d", "-aes-128-cbc", "-K", keyHex, "-iv", keyHex, "-in", cipherOnly, "-out", "/dev/null");

    [Benchmark(Description = "read + EncryptedFile.Decrypt, 50 MB")]
    public int Ours() => EncryptedFile.Decrypt(File.ReadAllBytes(stored)).Length;
}
