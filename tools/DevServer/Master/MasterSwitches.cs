namespace DevServer.Master;

/// <summary>Test switches of the master host; read on every request, so a test may change them while it runs.</summary>
public sealed class MasterSwitches
{
    private volatile int delayMilliseconds;
    private volatile bool neverAnswer;
    private volatile bool emptyAddress;
    private volatile bool invalidJson;
    private volatile bool status500;

    /// <summary>Milliseconds to wait before answering.</summary>
    public int DelayMilliseconds
    {
        get => delayMilliseconds;
        set => delayMilliseconds = value;
    }

    /// <summary>Keep every request open without an answer (until the host stops).</summary>
    public bool NeverAnswer
    {
        get => neverAnswer;
        set => neverAnswer = value;
    }

    /// <summary>Answer with an empty "serverGameIp".</summary>
    public bool EmptyAddress
    {
        get => emptyAddress;
        set => emptyAddress = value;
    }

    /// <summary>Answer with text that is not JSON.</summary>
    public bool InvalidJson
    {
        get => invalidJson;
        set => invalidJson = value;
    }

    /// <summary>Answer with status 500.</summary>
    public bool Status500
    {
        get => status500;
        set => status500 = value;
    }

    private volatile TaskCompletionSource? held;

    /// <summary>Keeps every answer back, also of requests already waiting, until <see cref="ReleaseAnswers"/>.</summary>
    public void HoldAnswers() => held ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Lets the held answers go.</summary>
    public void ReleaseAnswers() => Interlocked.Exchange(ref held, null)?.TrySetResult();

    /// <summary>Completes when answers are not held (at once when they are not).</summary>
    internal Task WhenReleased(CancellationToken token) => held is { } gate ? gate.Task.WaitAsync(token) : Task.CompletedTask;
}
