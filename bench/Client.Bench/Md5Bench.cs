using BenchmarkDotNet.Attributes;
using Client.Foundation;

namespace Client.Bench;

/// <summary>
/// MD5 of a set of installed files (64 MB in 16 files) beside `md5sum` over the same files, a whole process here;
/// the ratio (goal: at least 1.0x md5sum's throughput) is measured by the `tools` mode.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class Md5Bench
{
    private string dir = "";
    private string[] files = [];

    internal IReadOnlyList<string> Files => files;

    [GlobalSetup]
    public void Setup()
    {
        dir = BenchFiles.NewFolder("md5");
        files = new string[16];
        for (var i = 0; i < files.Length; i++)
        {
            files[i] = Path.Combine(dir, $"f{i}.ab");
            File.WriteAllBytes(files[i], BenchFiles.Random(BenchScale.Bytes(4 << 20), i));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dir, true);

    [Benchmark(Baseline = true, Description = "md5sum, 16 files, 64 MB")]
    public void Md5sum() => BenchFiles.Run("md5sum", files);

    [Benchmark(Description = "FileDigest.Md5Hex, 16 files, 64 MB")]
    public int Ours()
    {
        var n = 0;
        foreach (var f in files)
        {
            n += FileDigest.Md5Hex(f).Length;
        }

        return n;
    }
}
