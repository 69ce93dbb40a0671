namespace DevServer.Pay;

/// <summary>Test switches of the pay service; read on every request, so a test may change them while it runs.</summary>
public sealed class PaySwitches
{
    private int failTimes;
    private volatile bool status500;
    private volatile bool neverAnswer;

    /// <summary>Answer the next N requests with status 500, then normally.</summary>
    public int FailTimes
    {
        get => Volatile.Read(ref failTimes);
        set => Volatile.Write(ref failTimes, value);
    }

    /// <summary>Answer every request with status 500.</summary>
    public bool Status500
    {
        get => status500;
        set => status500 = value;
    }

    /// <summary>Keep every request open without an answer (until the host stops).</summary>
    public bool NeverAnswer
    {
        get => neverAnswer;
        set => neverAnswer = value;
    }

    /// <summary>True when this request is to fail: always with <see cref="Status500"/>, else while failures are left.</summary>
    internal bool TakeFailure()
    {
        if (status500)
        {
            return true;
        }

        while (true)
        {
            var left = Volatile.Read(ref failTimes);
            if (left <= 0)
            {
                return false;
            }

            if (Interlocked.CompareExchange(ref failTimes, left - 1, left) == left)
            {
                return true;
            }
        }
    }
}
