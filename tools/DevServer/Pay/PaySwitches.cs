namespace DevServer.Pay;

/// <summary>Test switches of the pay service; read on every request, so a test may change them while it runs.</summary>
public sealed class PaySwitches
{
    private int failTimes;
    private int resetTimes;
    private volatile bool status500;
    private volatile bool neverAnswer;
    private volatile bool resetConnection;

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

    /// <summary>Reset the connection of the next N requests (the client reads no answer), then answer normally.</summary>
    public int ResetTimes
    {
        get => Volatile.Read(ref resetTimes);
        set => Volatile.Write(ref resetTimes, value);
    }

    /// <summary>Reset the connection of every request without an answer.</summary>
    public bool ResetConnection
    {
        get => resetConnection;
        set => resetConnection = value;
    }

    /// <summary>True when this request's connection is to be reset: always with <see cref="ResetConnection"/>, else while resets are left.</summary>
    internal bool TakeReset() => resetConnection || TakeOne(ref resetTimes);

    /// <summary>True when this request is to fail: always with <see cref="Status500"/>, else while failures are left.</summary>
    internal bool TakeFailure()
    {
        return status500 || TakeOne(ref failTimes);
    }

    private static bool TakeOne(ref int left)
    {
        while (true)
        {
            var now = Volatile.Read(ref left);
            if (now <= 0)
            {
                return false;
            }

            if (Interlocked.CompareExchange(ref left, now - 1, now) == now)
            {
                return true;
            }
        }
    }
}
