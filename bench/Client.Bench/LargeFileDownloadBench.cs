using BenchmarkDotNet.Attributes;
using Client.Foundation;
using Client.Launch;

namespace Client.Bench;

/// <summary>One 200 MB file from the dev file server (in a process of its own): the resumable downloader (with its md5 check) against `curl -o` (goal: at least 0.8x curl).</summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class LargeFileDownloadBench
{
    private static readonly int Size = BenchScale.Count(200) << 20;

    private string dir = "";
    private string md5 = "";
    private ServerProcess server = null!;

    private string Url => server.BaseUrl + "/big.bin";

    [GlobalSetup]
    public void Setup()
    {
        dir = BenchFiles.NewFolder("large");
        var served = Path.Combine(dir, "served");
        Directory.CreateDirectory(served);
        var random = new Random(3);
        var chunk = new byte[1 << 20];
        using (var file = File.Create(Path.Combine(served, "big.bin")))
        {
            for (var i = 0; i < Size / chunk.Length; i++)
            {
                random.NextBytes(chunk);
                file.Write(chunk);
            }
        }

        md5 = FileDigest.Md5Hex(Path.Combine(served, "big.bin"));
        server = ServerProcess.Start(served);
    }

    /// <summary>Outside the timed run: both outputs removed and written data flushed, so neither side pays for the other's.</summary>
    [IterationSetup]
    public void StartClean()
    {
        File.Delete(Path.Combine(dir, "curl.bin"));
        File.Delete(Path.Combine(dir, "ours.bin"));
        BenchFiles.Run("sync");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        server.Dispose();
        Directory.Delete(dir, true);
    }

    [Benchmark(Baseline = true, Description = "curl -o, 200 MB")]
    public void Curl() => BenchFiles.Run("curl", "-s", "-f", "-o", Path.Combine(dir, "curl.bin"), Url);

    [Benchmark(Description = "HttpDownLoad with md5 check, 200 MB")]
    public long Download()
    {
        var path = Path.Combine(dir, "ours.bin");
        var download = new HttpDownLoad { ExpectedMd5 = md5 };
        download.DownLoad(Url, path);
        if (!download.Join(TimeSpan.FromMinutes(5)) || download.Error != null || !download.isDone)
        {
            throw new InvalidOperationException("download failed: " + download.Error);
        }

        return download.curLength;
    }
}
