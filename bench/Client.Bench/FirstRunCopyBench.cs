/*
 * Times the client's first-run file copy against an external copy command on the same generated
 * tree. Run writes the files and their version list once, then has each pair copy them into fresh
 * target folders, one side after the other. Copy performs the client's side through PipelineRun
 * and checks the number of files that arrived before its time counts. Ratios are client time over
 * cp time, so above 1 means the client was slower. The whole working folder is deleted at the end,
 * even after a failure.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Client.Foundation;
using Client.Launch;

namespace Client.Bench;

/// <summary>
/// The first run's copy of 3,000 built-in files of 4 KB (in 30 folders) into the installed-files folder: the update
/// pipeline with no root address on a headless host paced to 30 frames a second, against `cp -r` of the same tree
/// (a whole process, its start included), a pair at a time with the order turned each pair. Goals: under 2 s, within
/// 3x of `cp -r`, no main-thread frame over 33 ms.
/// </summary>
internal static class FirstRunCopyBench
{
    private const int FileCount = 3000;

    public static void Run(string[] args)
    {
        var pairs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 6;
        var dir = BenchFiles.NewFolder("first-run");
        try
        {
            var builtIn = Path.Combine(dir, "streaming", "HotUpdate");
            var list = new StringBuilder();
            LevelVersion.AddLevelVersion(list, new LevelVersionData { name = LevelVersion.AppVersionName, version = "1.0.0" });
            for (var i = 0; i < FileCount; i++)
            {
                // Spreads the files over the folders in turn: i = 31 becomes Data/d01/f0031.bin.
                var name = string.Create(CultureInfo.InvariantCulture, $"Data/d{i % 30:D2}/f{i:D4}.bin");
                var bytes = BenchFiles.Random(4096, i);
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(builtIn, name))!);
                File.WriteAllBytes(Path.Combine(builtIn, name), bytes);
                // The entry must describe the bytes just written: size is 4 for 4096 bytes, and
                // the digest is taken from the same array.
                LevelVersion.AddLevelVersion(list, new LevelVersionData { name = name, size = 4, md5 = FileDigest.Md5Hex(bytes), version = "1" });
            }

            File.WriteAllText(Path.Combine(builtIn, "LevelVersion.xml"), list + LevelVersion.ListEnd);
            var slowestOfAll = TimeSpan.Zero;
            var ratios = new List<double>();
            var times = new List<double>();
            for (var pair = 0; pair < pairs; pair++)
            {
                double cp = 0, ours = 0;
                var slowestHere = TimeSpan.Zero;
                for (var side = 0; side < 2; side++)
                {
                    // Flushes pending writes first, so the side about to run does not also pay for
                    // data left by the setup or the previous copy.
                    BenchFiles.Run("sync");
                    // True for cp's turn: pair 0 runs cp on side 0 and the client on side 1, pair
                    // 1 the reverse. Each side thus runs exactly once per pair.
                    if ((side == 0) == (pair % 2 == 0))
                    {
                        var target = Path.Combine(dir, "cp" + pair);
                        var clock = Stopwatch.StartNew();
                        // The target must not exist yet, or cp would nest the tree inside it.
                        BenchFiles.Run("cp", "-r", builtIn, target);
                        cp = clock.Elapsed.TotalMilliseconds;
                        Directory.Delete(target, true);
                    }
                    else
                    {
                        // Takes the parent of the HotUpdate folder, whereas cp is given that
                        // folder itself.
                        var (ms, slowest) = Copy(Path.Combine(dir, "persistent" + pair), Path.Combine(dir, "streaming"));
                        ours = ms;
                        slowestHere = slowest;
                        slowestOfAll = slowest > slowestOfAll ? slowest : slowestOfAll;
                        Directory.Delete(Path.Combine(dir, "persistent" + pair), true);
                    }
                }

                ratios.Add(ours / cp);
                times.Add(ours);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first-run copy of {FileCount} files of 4 KB, pair {pair + 1}: cp -r {cp:F0} ms, client {ours:F0} ms, {ours / cp:F2}x cp's time, slowest frame {slowestHere.TotalMilliseconds:F1} ms"));
            }

            // Leaves out the cold first pair, then sorts so the ends are the minimum and maximum
            // and the middle is the median. Six pairs leave five values, with index 2 as the
            // median; a single pair leaves none and skips the summary.
            var warm = ratios.Skip(1).Order().ToList();
            var warmTimes = times.Skip(1).Order().ToList();
            if (warm.Count > 0)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first-run copy: client {warmTimes[warmTimes.Count / 2]:F0} ms median (goal under 2000 ms), {warm[0]:F2}x to {warm[^1]:F2}x cp's time, median {warm[warm.Count / 2]:F2}x (goal at most 3x; pairs 2 to {pairs}); cold first pair {ratios[0]:F2}x"));
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"slowest main-thread frame of all copies: {slowestOfAll.TotalMilliseconds:F2} ms (goal under 33 ms)"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>One first run on a fresh installed-files folder; returns its time and the slowest frame.</summary>
    private static (double Ms, TimeSpan Slowest) Copy(string persistent, string streaming)
    {
        var (_, took, slowest) = PipelineRun.Run(persistent, streaming, "");
        // Counts only .bin files, so the version list does not add to the total. A wrong count
        // throws, which keeps an incomplete copy from being reported as a fast one.
        var copied = Directory.EnumerateFiles(Path.Combine(persistent, "HotUpdate"), "*.bin", SearchOption.AllDirectories).Count();
        return copied == FileCount ? (took.TotalMilliseconds, slowest) : throw new InvalidOperationException($"only {copied} files copied");
    }
}
