using System.Diagnostics;
using System.Globalization;
using Client.Foundation;
using Client.Launch;

namespace Client.Bench;

/// <summary>
/// Our LZMA decode, AES decrypt and md5 against `xz`, `openssl` and `md5sum` on the same files, timed alike: each
/// tool run is a whole process with its own start-up (the same command on a tiny input, median of several)
/// subtracted, our side is the call alone, and the two sides alternate, the order turned each pair, so a load that
/// comes and goes on the machine weighs on both. Prints each pair, the median ratio and the goal.
/// The AES case is also run as one call in a fresh process of ours, page faults of first use included.
/// </summary>
internal static class ToolsSideBySide
{
    private const int StartupRuns = 7;

    public static void Run(string[] args)
    {
        var pairs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 8;
        var scratch = BenchFiles.NewFolder("tools");
        try
        {
            Lzma(pairs, scratch);
            Aes(pairs, scratch);
            Md5(pairs, scratch);
        }
        finally
        {
            Directory.Delete(scratch, true);
        }

        Console.WriteLine("goal: the 300-unit battle at least 150x real time (the `battle` mode)");
    }

    private static void Lzma(int pairs, string scratch)
    {
        var bench = new LzmaDecodeBench();
        bench.Setup();
        try
        {
            var tiny = Path.Combine(scratch, "tiny.lzma");
            BenchFiles.Run("sh", "-c", $"printf x | xz --format=lzma -c > '{tiny}'");
            string[] Xz(string file) => ["-c", $"xz --format=lzma -dc '{file}' > /dev/null"];
            Compare("LZMA decode, 40 MB", "xz", 1.0, pairs, "sh", Xz(bench.Package), Xz(tiny), () =>
            {
                using var input = new FileStream(bench.Package, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
                LzmaAlone.Decode(input, Stream.Null, Zip7Tool.MaxUnpackedLength);
            });
        }
        finally
        {
            bench.Cleanup();
        }
    }

    private static void Aes(int pairs, string scratch)
    {
        var bench = new AesDecryptBench();
        bench.Setup();
        try
        {
            var tiny = Path.Combine(scratch, "tiny.aes");
            File.WriteAllBytes(tiny, EncryptedFile.Encrypt([], Convert.FromHexString(bench.KeyHex))[..^16]);
            string[] Openssl(string file) => ["enc", "-d", "-aes-128-cbc", "-K", bench.KeyHex, "-iv", bench.KeyHex, "-in", file, "-out", "/dev/null"];
            var startup = Startup("openssl", Openssl(tiny));
            Compare("AES decrypt, 100 MB", "openssl", 0.7, pairs, "openssl", Openssl(bench.CipherOnly), startup, () => _ = AesDecryptBench.DecryptStored(bench.Stored));

            // One call in a fresh process: no pooled block or page of ours has been touched before it.
            var self = Path.Combine(AppContext.BaseDirectory, "Client.Bench.dll");
            CompareReported("AES decrypt, 100 MB, one call in a fresh process", "openssl", 0.7, pairs, "openssl", Openssl(bench.CipherOnly), startup,
                () => double.Parse(BenchFiles.Output("dotnet", self, "aes-once", bench.Stored), CultureInfo.InvariantCulture));

            AesBytesPerCall(bench.Stored);
        }
        finally
        {
            bench.Cleanup();
        }
    }

    private static void AesBytesPerCall(string stored)
    {
        var file = File.ReadAllBytes(stored);
        var plain = new byte[file.Length];
        var key = file.AsSpan(file.Length - 16).ToArray();
        AESCrypto.Decrypt(file, 0, file.Length - 16, key, key, plain, 0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        AESCrypto.Decrypt(file, 0, file.Length - 16, key, key, plain, 0);
        var intoBuffer = GC.GetAllocatedBytesForCurrentThread() - before;
        using var input = new FileStream(stored, FileMode.Open, FileAccess.Read, FileShare.Read, 0);
        before = GC.GetAllocatedBytesForCurrentThread();
        input.Position = 0;
        EncryptedFile.Decrypt(input, Stream.Null);
        var streamed = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"AES bytes allocated per call: {intoBuffer} B into the caller's buffer, {streamed} B as a stream in pooled blocks (goal: 0 B beyond the output)"));
    }

    private static void Md5(int pairs, string scratch)
    {
        var bench = new Md5Bench();
        bench.Setup();
        try
        {
            var tiny = Path.Combine(scratch, "tiny.bin");
            File.WriteAllBytes(tiny, [1]);
            Compare("md5, 16 files, 64 MB", "md5sum", 1.0, pairs, "md5sum", [.. bench.Files], Startup("md5sum", tiny), () => _ = bench.Ours());
        }
        finally
        {
            bench.Cleanup();
        }
    }

    private static void Compare(string what, string tool, double goal, int pairs, string command, string[] args, string[] tinyArgs, Action ours) =>
        Compare(what, tool, goal, pairs, command, args, Startup(command, tinyArgs), ours);

    private static void Compare(string what, string tool, double goal, int pairs, string command, string[] args, double startup, Action ours) =>
        CompareReported(what, tool, goal, pairs, command, args, startup, () =>
        {
            var clock = Stopwatch.StartNew();
            ours();
            return clock.Elapsed.TotalMilliseconds;
        });

    // ours() returns its own milliseconds, so a fresh process can report the call alone.
    private static void CompareReported(string what, string tool, double goal, int pairs, string command, string[] args, double startup, Func<double> ours)
    {
        var ratios = new List<double>();
        for (var i = 0; i < pairs; i++)
        {
            double t, o;
            if (i % 2 == 0)
            {
                t = Timed(command, args) - startup;
                o = ours();
            }
            else
            {
                o = ours();
                t = Timed(command, args) - startup;
            }

            ratios.Add(t / o);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}, pair {i + 1}: {tool} {t:F1} ms (start-up {startup:F1} ms taken off), ours {o:F1} ms, {t / o:F2}x {tool}'s throughput"));
        }

        ratios.Sort();
        var median = ratios[ratios.Count / 2];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: median {median:F2}x {tool}'s throughput ({ratios[0]:F2}x to {ratios[^1]:F2}x over {pairs} pairs); goal at least {goal:F1}x: {(median >= goal ? "met" : "NOT met")}"));
    }

    private static double Startup(string command, params string[] tinyArgs)
    {
        var runs = new double[StartupRuns];
        for (var i = 0; i < runs.Length; i++)
        {
            runs[i] = Timed(command, tinyArgs);
        }

        Array.Sort(runs);
        return runs[runs.Length / 2];
    }

    private static double Timed(string command, string[] args)
    {
        var clock = Stopwatch.StartNew();
        BenchFiles.Run(command, args);
        return clock.Elapsed.TotalMilliseconds;
    }
}
