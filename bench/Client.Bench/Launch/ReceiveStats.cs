/*
 * Collects per-frame timings on the receiving thread and turns them into a report on the measuring
 * thread. Frame fills a preallocated array and signals once the expected count is reached. Report
 * and EventsPerSecond are meaningful only after Wait has returned true, because the closing tick
 * and allocation figures are written just before that signal.
 */
using System.Buffers.Binary;
using System.Diagnostics;

namespace Client.Bench.Launch;

/// <summary>Latencies and allocations of received frames, recorded on the receiving thread without allocating.</summary>
internal sealed class ReceiveStats(int expected)
{
    private readonly long[] latencies = new long[expected];
    private readonly ManualResetEventSlim done = new();
    /// <summary>
    /// Written by the receiving thread alone, so a plain read is enough there; Count uses a
    /// volatile read because the measuring thread polls it after a timeout.
    /// </summary>
    private int count;
    private long firstTick;
    private long lastTick;
    private long firstAllocated;
    private long lastAllocated;

    public int Count => Volatile.Read(ref count);

    /// <summary>Called per frame on the receiving thread; the body starts with the sending moment.</summary>
    public void Frame(ReadOnlySpan<byte> body)
    {
        var now = Stopwatch.GetTimestamp();
        var n = count;
        // Frames beyond the expected number are dropped, which keeps the array in bounds and the
        // closing figures fixed.
        if (n >= latencies.Length)
        {
            return;
        }

        if (n == 0)
        {
            firstTick = now;
            firstAllocated = GC.GetAllocatedBytesForCurrentThread();
        }

        // Both timestamps must come from the same machine's Stopwatch clock, or the difference
        // means nothing.
        latencies[n] = now - BinaryPrimitives.ReadInt64BigEndian(body);
        Volatile.Write(ref count, n + 1);
        if (n + 1 == latencies.Length)
        {
            lastTick = now;
            lastAllocated = GC.GetAllocatedBytesForCurrentThread();
            done.Set();
        }
    }

    public bool Wait(TimeSpan timeout) => done.Wait(timeout);

    public string Report(string name)
    {
        var frames = latencies.Length;
        var seconds = (lastTick - firstTick) / (double)Stopwatch.Frequency;
        var sorted = (long[])latencies.Clone();
        Array.Sort(sorted);
        double Micros(long ticks) => ticks * 1_000_000.0 / Stopwatch.Frequency;
        // With 30,000 frames, p50 is sorted index 15,000 and p99 index 29,700. Bytes are divided
        // by frames - 1 because the first snapshot is taken inside the first frame, leaving that
        // frame's own body array out.
        return $"{name,-22} {frames / seconds,12:N0} events/s   latency p50 {Micros(sorted[frames / 2]),8:N1} us  p99 {Micros(sorted[frames * 99 / 100]),8:N1} us  max {Micros(sorted[^1]),9:N1} us   {(lastAllocated - firstAllocated) / (double)(frames - 1),7:N1} B/frame";
    }

    public double EventsPerSecond => latencies.Length / ((lastTick - firstTick) / (double)Stopwatch.Frequency);
}
