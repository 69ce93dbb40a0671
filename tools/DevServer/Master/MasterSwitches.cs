namespace DevServer.Master;

/// <summary>Test switches of the master host; read on every request, so a test may change them while it runs.</summary>
public sealed class MasterSwitches
{
    /// <summary>Milliseconds to wait before answering.</summary>
    public volatile int DelayMilliseconds;

    /// <summary>Keep every request open without an answer (until the host stops).</summary>
    public volatile bool NeverAnswer;

    /// <summary>Answer with an empty "serverGameIp".</summary>
    public volatile bool EmptyAddress;

    /// <summary>Answer with text that is not JSON.</summary>
    public volatile bool InvalidJson;

    /// <summary>Answer with status 500.</summary>
    public volatile bool Status500;
}
