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
