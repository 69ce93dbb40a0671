/*
 * Measures LZMA decoding of one generated package through three routes: the xz tool, the system
 * library and the managed decoder. Setup writes a raw file and has xz compress it in the legacy
 * .lzma format. The two in-process routes share Decode, which selects the decoder through a static
 * switch that Cleanup puts back.
 */
using BenchmarkDotNet.Attributes;
using Client.Launch;

namespace Client.Bench;

/// <summary>
/// Full-package decode (40 MB unpacked, mixed content) beside `xz --format=lzma -dc` on the same file, a whole
/// process here; the ratio (goal: at least 1.0x xz's throughput) is measured by the `tools` mode.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class LzmaDecodeBench
{
    private string dir = "";
    private string package = "";

    /// <summary>
    /// Names an existing file only between Setup and Cleanup.
    /// </summary>
    internal string Package => package;

    [GlobalSetup]
    public void Setup()
    {
        dir = BenchFiles.NewFolder("lzma");
        var raw = Path.Combine(dir, "raw");
        using (var file = File.Create(raw))
        {
            // The fixed seed gives the same raw bytes on each run, so results stay comparable.
            var random = new Random(5);
            var words = "the quick brown fox jumps over the lazy dog 0123456789 level version "u8.ToArray();
            for (var block = 0; block < BenchScale.Count(40); block++)
            {
                var chunk = new byte[BenchScale.Bytes(1 << 20)];
                // Every third block is random and hardly compresses; of 40 blocks that is 14,
                // leaving 26 of text-like bytes. The decoder therefore meets both literal-heavy
                // and match-heavy input.
                if (block % 3 == 0)
                {
                    random.NextBytes(chunk);
                }
                else
                {
                    for (var i = 0; i < chunk.Length; i++)
                    {
                        // Steps through the text by 7 with a jitter of 0 to 2, so i = 1 picks
                        // index 7, 8 or 9: repetitive, but not a plain cycle.
                        chunk[i] = words[(i * 7 + random.Next(3)) % words.Length];
                    }
                }

                file.Write(chunk);
            }
        }

        package = Path.Combine(dir, "appversion");
        // The shell is needed for the output redirection. The raw file has been closed by then, so
        // xz reads all of it.
        BenchFiles.Run("sh", "-c", $"xz --format=lzma -6 -c '{raw}' > '{package}'");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        LzmaAlone.SystemLibraryDisabled = false;
        Directory.Delete(dir, true);
    }

    [Benchmark(Baseline = true, Description = "xz --format=lzma -dc, 40 MB")]
    public void Xz() => BenchFiles.Run("xz", "--format=lzma", "-dc", package);

    [Benchmark(Description = "LzmaAlone.Decode (liblzma), 40 MB")]
    public long SystemLibrary() => Decode(disabled: false);

    [Benchmark(Description = "LzmaAlone.Decode (managed fallback), 40 MB")]
    public long Managed() => Decode(disabled: true);

    private long Decode(bool disabled)
    {
        // Set on each call because the switch is static: the previous benchmark's choice would
        // otherwise carry over.
        LzmaAlone.SystemLibraryDisabled = disabled;
        using var input = new FileStream(package, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        // Reserving 48 MB up front, above the 40 MB unpacked size, keeps buffer growth and copying
        // out of the timing.
        using var output = new MemoryStream(48 << 20);
        LzmaAlone.Decode(input, output, Zip7Tool.MaxUnpackedLength);
        return output.Length;
    }
}
