namespace DevServer.Files;

/// <summary>Test switches of the update file server; read on every request, so a test may change them while it runs.</summary>
public sealed class FileServerSwitches
{
    private volatile int delayMilliseconds;
    private volatile bool ignoreRanges;
    private int cutShortCount;
    private int resetCount;
    private long breakAfterBytes = 1024;
    private int status500Count;
    private int fault;
    private int faultEvery = 1;
    private int faultTurn;
    private long longerByBytes = 300L << 20;

    /// <summary>Milliseconds to wait before each answer.</summary>
    public int DelayMilliseconds
    {
        get => delayMilliseconds;
        set => delayMilliseconds = value;
    }

    /// <summary>Answer a ranged GET with the whole file and status 200.</summary>
    public bool IgnoreRanges
    {
        get => ignoreRanges;
        set => ignoreRanges = value;
    }

    /// <summary>How many of the next GET answers end early: sent without a length, the body simply stops.</summary>
    public int CutShortCount
    {
        get => Volatile.Read(ref cutShortCount);
        set => Volatile.Write(ref cutShortCount, value);
    }

    /// <summary>How many of the next GET answers reset the connection part-way through the body.</summary>
    public int ResetCount
    {
        get => Volatile.Read(ref resetCount);
        set => Volatile.Write(ref resetCount, value);
    }

    /// <summary>Bytes of the body sent before a cut or a reset.</summary>
    public long BreakAfterBytes
    {
        get => Interlocked.Read(ref breakAfterBytes);
        set => Interlocked.Exchange(ref breakAfterBytes, value);
    }

    /// <summary>How many of the next requests (GET or HEAD) get status 500.</summary>
    public int Status500Count
    {
        get => Volatile.Read(ref status500Count);
        set => Volatile.Write(ref status500Count, value);
    }

    /// <summary>The fault mode: every <see cref="FaultEvery"/>th GET gets <see cref="Fault"/> (the counters above come first).</summary>
    public FileFault Fault
    {
        get => (FileFault)Volatile.Read(ref fault);
        set => Volatile.Write(ref fault, (int)value);
    }

    /// <summary>1 for every GET, 3 for every third one.</summary>
    public int FaultEvery
    {
        get => Volatile.Read(ref faultEvery);
        set => Volatile.Write(ref faultEvery, value);
    }

    /// <summary>Bytes a <see cref="FileFault.Longer"/> answer sends beyond the file.</summary>
    public long LongerByBytes
    {
        get => Interlocked.Read(ref longerByBytes);
        set => Interlocked.Exchange(ref longerByBytes, value);
    }

    /// <summary>The fault mode's fault for the next GET, or none.</summary>
    internal FileFault NextFault()
    {
        var current = Fault;
        if (current == FileFault.None)
        {
            return FileFault.None;
        }

        return Interlocked.Increment(ref faultTurn) % Math.Max(1, FaultEvery) == 0 ? current : FileFault.None;
    }

    /// <summary>Takes one answer cut short; true when one was left.</summary>
    internal bool TakeCutShort() => Take(ref cutShortCount);

    /// <summary>Takes one reset answer; true when one was left.</summary>
    internal bool TakeReset() => Take(ref resetCount);

    /// <summary>Takes one status 500 answer; true when one was left.</summary>
    internal bool TakeStatus500() => Take(ref status500Count);

    private static bool Take(ref int counter)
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
