namespace DevServer.Files;

/// <summary>Test switches of the update file server; read on every request, so a test may change them while it runs.</summary>
public sealed class FileServerSwitches
{
    /// <summary>Milliseconds to wait before each answer.</summary>
    public volatile int DelayMilliseconds;

    /// <summary>Answer a ranged GET with the whole file and status 200.</summary>
    public volatile bool IgnoreRanges;

    /// <summary>How many of the next GET answers end early: sent without a length, the body simply stops.</summary>
    public int CutShortCount;

    /// <summary>How many of the next GET answers reset the connection part-way through the body.</summary>
    public int ResetCount;

    /// <summary>Bytes of the body sent before a cut or a reset.</summary>
    public long BreakAfterBytes = 1024;

    /// <summary>How many of the next requests (GET or HEAD) get status 500.</summary>
    public int Status500Count;

    private int faultTurn;

    /// <summary>The fault mode: every <see cref="FaultEvery"/>th GET gets <see cref="Fault"/> (the counters above come first).</summary>
    public volatile FileFault Fault;

    /// <summary>1 for every GET, 3 for every third one.</summary>
    public volatile int FaultEvery = 1;

    /// <summary>Bytes a <see cref="FileFault.Longer"/> answer sends beyond the file.</summary>
    public long LongerByBytes = 300L << 20;

    /// <summary>The fault mode's fault for the next GET, or none.</summary>
    internal FileFault NextFault()
    {
        var fault = Fault;
        if (fault == FileFault.None)
        {
            return FileFault.None;
        }

        return Interlocked.Increment(ref faultTurn) % Math.Max(1, FaultEvery) == 0 ? fault : FileFault.None;
    }

    /// <summary>Takes one from a counter above; true when one was left.</summary>
    internal static bool Take(ref int counter)
    {
        while (true)
        {
            var left = Volatile.Read(ref counter);
            if (left <= 0)
            {
                return false;
            }

            if (Interlocked.CompareExchange(ref counter, left - 1, left) == left)
            {
                return true;
            }
        }
    }
}
