namespace Client.Launch;

/// <summary>A version list that cannot be read: not XML, a missing attribute, a bad number or flag, a second "appversion".</summary>
public sealed class VersionListException : Exception
{
    public VersionListException(string message)
        : base(message)
    {
    }

    public VersionListException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public VersionListException()
    {
    }
}
