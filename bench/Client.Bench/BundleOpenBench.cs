using BenchmarkDotNet.Attributes;
using Engine.Resources;

namespace Client.Bench;

/// <summary>
/// Opening one small asset from a bundle file: a 100 MB bundle against a 1 MB one (goal: under 5 ms, and about the
/// same time for both, since only the header, the table and the asset are read).
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class BundleOpenBench
{
    private string dir = "";
    private string large = "";
    private string small = "";

    [GlobalSetup]
    public void Setup()
    {
        dir = BenchFiles.NewFolder("bundle");
        large = Write("large.ab", BenchScale.Count(100));
        small = Write("small.ab", 1);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dir, true);

    [Benchmark(Baseline = true, Description = "open + read one asset, 1 MB bundle")]
    public int Small() => OpenOne(small);

    [Benchmark(Description = "open + read one asset, 100 MB bundle")]
    public int Large() => OpenOne(large);

    private static int OpenOne(string path)
    {
        using var archive = BundleArchive.OpenFile(path);
        return archive.Read("icon")!.Length;
    }

    private string Write(string name, int megabytes)
    {
        var w = new BundleWriter();
        for (var i = 0; i < megabytes; i++)
        {
            w.Add("filler" + i, BundleAssetKind.Bytes, BenchFiles.Random(1 << 20, i));
        }

        w.Add("icon", BundleAssetKind.Texture, BenchFiles.Random(16 << 10, 99));
        var path = Path.Combine(dir, name);
        using var f = File.Create(path);
        w.WriteTo(f);
        return path;
    }
}
