using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Client.Foundation;
using Client.Launch;
using Engine.Net;

namespace Client.Bench;

/// <summary>
/// 2,000 files of 1-64 KB offered by the dev file server (in a process of its own): the update pipeline (offered list,
/// first-run copy, comparison, download loop, digests, writer threads, update screen) on a headless host paced to 30
/// frames a second, against `curl` fetching the same list over as many connections as the client opens (goal: at
/// least 1.0x curl). For reference, curl also fetches the list in turn over one kept-alive connection. The slowest
/// main-thread frame is printed after each run, the first run of the process (all code cold, as at a client's
/// start) included, and the slowest of all at the end (goal: under 33 ms).
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class SmallFilesDownloadBench
{
    public static readonly int FileCount = BenchScale.Count(2000);

    private string dir = "";
    private string curlList = "";
    private ServerProcess server = null!;
    private int run;
    private TimeSpan slowestOfAll;

    [GlobalSetup]
    public void Setup()
    {
        dir = BenchFiles.NewFolder("downloads");
        var res = Path.Combine(dir, "served", "androidRes");
        Directory.CreateDirectory(Path.Combine(res, "Data"));
        var random = new Random(11);
        var list = new StringBuilder();
        LevelVersion.AddLevelVersion(list, new LevelVersionData { name = LevelVersion.AppVersionName, version = "1.0.1" });
        var names = new List<string>();
        for (var i = 0; i < FileCount; i++)
        {
            var bytes = new byte[random.Next(1024, (64 * 1024) + 1)];
            random.NextBytes(bytes);
            var name = string.Create(CultureInfo.InvariantCulture, $"Data/f{i:D4}.bin");
            File.WriteAllBytes(Path.Combine(res, name), bytes);
            LevelVersion.AddLevelVersion(list, new LevelVersionData { name = name, size = (bytes.Length + 1023) / 1024, md5 = FileDigest.Md5Hex(bytes), version = "1" });
            names.Add(name);
        }

        File.WriteAllText(Path.Combine(res, "LevelVersion.xml"), list + LevelVersion.ListEnd);
        var builtIn = Path.Combine(dir, "streaming", "HotUpdate");
        Directory.CreateDirectory(builtIn);
        var empty = new StringBuilder();
        LevelVersion.AddLevelVersion(empty, new LevelVersionData { name = LevelVersion.AppVersionName, version = "1.0.0" });
        File.WriteAllText(Path.Combine(builtIn, "LevelVersion.xml"), empty + LevelVersion.ListEnd);

        server = ServerProcess.Start(Path.Combine(dir, "served"));
        var config = new StringBuilder();
        foreach (var name in names)
        {
            config.Append(CultureInfo.InvariantCulture, $"url = \"{server.BaseUrl}/androidRes/{name}\"\noutput = \"{Path.Combine(dir, "curl", name)}\"\n");
        }

        curlList = Path.Combine(dir, "curl.txt");
        File.WriteAllText(curlList, config.ToString());
    }

    /// <summary>
    /// Outside the timed run: last run's files are removed and all written data flushed, so neither side pays for
    /// the other's writes (the pipeline flushes its list at the end, which would write out what curl left too).
    /// </summary>
    [IterationSetup]
    public void StartClean()
    {
        RemoveInstalled();
        BenchFiles.Run("sync");
    }

    [IterationCleanup]
    public void RemoveInstalled()
    {
        foreach (var folder in Directory.EnumerateDirectories(dir, "persistent*"))
        {
            Directory.Delete(folder, true);
        }

        var output = Path.Combine(dir, "curl");
        if (Directory.Exists(output))
        {
            Directory.Delete(output, true);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        server.Dispose();
        Directory.Delete(dir, true);
        if (run == 0)
        {
            return;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// slowest main-thread frame of all {run} pipeline runs: {slowestOfAll.TotalMilliseconds:F2} ms"));
    }

    [Benchmark(Baseline = true, Description = "curl -Z, as many connections as the client, 2000 files")]
    public void Curl()
    {
        BenchFiles.Run("curl", "-s", "-f", "-Z", "--parallel-max", WebRequest.MaxConnectionsPerServer.ToString(CultureInfo.InvariantCulture), "--create-dirs", "-K", curlList);
    }

    [Benchmark(Description = "curl, one connection, files in turn, 2000 files")]
    public void CurlInTurn()
    {
        BenchFiles.Run("curl", "-s", "-f", "--create-dirs", "-K", curlList);
    }

    [Benchmark(Description = "update pipeline at 30 fps, 2000 files")]
    public int Pipeline()
    {
        var (pipeline, _, slowest) = PipelineRun.Run(Path.Combine(dir, "persistent" + run++), Path.Combine(dir, "streaming"), server.BaseUrl);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// slowest main-thread frame while downloading, pipeline run {run}: {slowest.TotalMilliseconds:F2} ms"));
        slowestOfAll = slowest > slowestOfAll ? slowest : slowestOfAll;
        var written = pipeline.WriteFileCount;
        return written == FileCount ? written : throw new InvalidOperationException($"only {written} files written");
    }
}
