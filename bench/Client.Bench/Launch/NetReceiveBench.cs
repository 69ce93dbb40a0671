/*
 * Compares SelfNetwork with a plain socket loop as receivers of the same generated stream. Run
 * does a paced round for latency, then six flood rounds for the throughput ratio. Each measurement
 * connects a fresh receiver, waits for the server to see its session, starts the stream and blocks
 * until ReceiveStats has the expected number of frames. Receivers run on their own threads and
 * meet the measuring thread only through that stats object.
 */
using System.Globalization;
using System.Net;
using Client.Launch;
using DevServer.Game;

namespace Client.Bench.Launch;

/// <summary>The local game server pushes frames of 50-500 bytes; the transport's receive path is measured side by side
/// with a plain receive loop: events per second, latency from the server's send to the event, bytes allocated per frame.</summary>
internal static class NetReceiveBench
{
    /// <summary>
    /// Bounds the wait for one whole measurement. A paced run lasts about as long as the seconds
    /// argument, so a value near 120 or above ends in a TimeoutException.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    public static void Run(string[] args)
    {
        var seconds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        using var server = GameServer.Start(IPAddress.Loopback, 0);

        Console.WriteLine($"paced: 10,000 frames/s for {seconds} s");
        var paced = 10_000 * seconds;
        Measure(server, "plain Socket.Receive", paced, 10_000, plain: true);
        Measure(server, "SelfNetwork", paced, 10_000, plain: false);

        Console.WriteLine("flood: 300,000 frames, 32 to a write, as fast as the receiver takes them");
        // Rounds alternate which side goes first; the median ratio is the figure, the machine's noise is in the spread.
        var ratios = new List<double>();
        for (var round = 0; round < 6; round++)
        {
            double plainRate, ownRate;
            if (round % 2 == 0)
            {
                plainRate = Measure(server, "plain Socket.Receive", 300_000, int.MaxValue, plain: true);
                ownRate = Measure(server, "SelfNetwork", 300_000, int.MaxValue, plain: false);
            }
            else
            {
                ownRate = Measure(server, "SelfNetwork", 300_000, int.MaxValue, plain: false);
                plainRate = Measure(server, "plain Socket.Receive", 300_000, int.MaxValue, plain: true);
            }

            // Above 1 means SelfNetwork was faster in this round; dividing within a round cancels
            // slow drift of the machine.
            ratios.Add(ownRate / plainRate);
        }

        ratios.Sort();
        // Six sorted ratios have no single middle one, so the median is the mean of indices 2 and
        // 3. Changing the round count means changing these indices.
        Console.WriteLine($"SelfNetwork / plain: median {(ratios[2] + ratios[3]) / 2:0.00}x, range {ratios[0]:0.00}-{ratios[^1]:0.00}x (goal >= 0.80x)");
    }

    /// <summary>
    /// Picks the frames per write from the pace: int.MaxValue marks a flood and batches 32, while a
    /// paced run sends frames singly so that batching doesn't add to latency.
    /// </summary>
    private static double Measure(GameServer server, string name, int frames, int perSecond, bool plain)
        => Measure(server, name, frames, perSecond, plain, perSecond == int.MaxValue ? 32 : 1);

    private static double Measure(GameServer server, string name, int frames, int perSecond, bool plain, int batch)
    {
        var stats = new ReceiveStats(frames);
        PlainReceiver? receiver = null;
        SelfNetwork? network = null;
        if (plain)
        {
            receiver = new PlainReceiver(server.EndPoint, stats);
        }
        else
        {
            var unit = new BenchNetUnit { Stats = stats };
            network = new SelfNetwork(unit, new BenchBridge());
            network.LinkServer("127.0.0.1", server.Port);
        }

        // The receiver has to connect first, since the session exists only once the server has
        // accepted it. The stream starts after that, so the stats object is already in place when
        // the first frame arrives.
        var session = server.WaitForSession(TimeSpan.FromSeconds(10)) ?? throw new TimeoutException("no session");
        session.StartStream(perSecond, 50, 500, frames, 11, batch);
        if (!stats.Wait(Limit))
        {
            throw new TimeoutException($"{name}: {stats.Count} of {frames} frames");
        }

        // Only one of the two receivers was created, hence the null-conditional calls. The report
        // comes after the teardown and reads figures that were complete when Wait returned true.
        receiver?.Stop();
        network?.Destroy();
        session.Dispose();
        Console.WriteLine(stats.Report(name));
        return stats.EventsPerSecond;
    }
}
