namespace Client.ScriptHost;

/// <summary>A script assembly the host will not load: its message is the one line that says what and where.</summary>
public sealed class ScriptRefusedException : Exception
{
    public ScriptRefusedException()
    {
    }

    public ScriptRefusedException(string message)
        : base(message)
    {
    }

    public ScriptRefusedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
