using System.Diagnostics;
using System.Globalization;

namespace Client.Bench;

/// <summary>
/// The two download benchmarks run against their `curl` references a pair at a time, the order turned each pair, so
/// a load that comes and goes on the machine weighs on both sides alike. Prints each pair's times and throughput
/// ratio, then the range of the ratios (the first pair, with all the client's code cold, listed apart) and the
/// slowest main-thread frame of all pipeline runs, the cold one included.
/// </summary>
internal static class DownloadsSideBySide
{
    public static void Run(string[] args)
    {
        var pairs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 8;

        var small = new SmallFilesDownloadBench();
        small.Setup();
        try
        {
            Pairs("2000 small files", pairs, Timed(small.StartClean, small.Curl, small.RemoveInstalled), Timed(small.StartClean, () => small.Pipeline(), small.RemoveInstalled));
        }
        finally
        {
            small.Cleanup();
        }

        var large = new LargeFileDownloadBench();
        large.Setup();
        try
        {
            Pairs("one 200 MB file", pairs, Timed(large.StartClean, large.Curl, () => { }), Timed(large.StartClean, () => large.Download(), () => { }));
        }
        finally
        {
            large.Cleanup();
        }
    }

    private static void Pairs(string what, int pairs, Func<double> curl, Func<double> ours)
    {
        var ratios = new List<double>();
        for (var i = 0; i < pairs; i++)
        {
            double c, o;
            if (i % 2 == 0)
            {
                c = curl();
                o = ours();
            }
            else
            {
                o = ours();
                c = curl();
            }

            ratios.Add(c / o);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}, pair {i + 1}: curl {c:F0} ms, client {o:F0} ms, {c / o:F2}x curl's throughput"));
        }

        var warm = ratios.Skip(1).Order().ToList();
        if (warm.Count > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: {warm[0]:F2}x to {warm[^1]:F2}x curl's throughput, median {warm[warm.Count / 2]:F2}x (pairs 2 to {pairs}); cold first pair {ratios[0]:F2}x"));
        }
    }

    private static Func<double> Timed(Action before, Action run, Action after) => () =>
    {
        before();
        var clock = Stopwatch.StartNew();
        run();
        var ms = clock.Elapsed.TotalMilliseconds;
        after();
        return ms;
    };
}
