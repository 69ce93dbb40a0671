namespace ContentBuilder;

/// <summary>A content source that cannot be built; the message names the entry.</summary>
internal sealed class ContentException : Exception
{
    public ContentException(string message)
        : base(message)
    {
    }

    public ContentException()
    {
    }

    public ContentException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
