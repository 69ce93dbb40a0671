namespace Engine.Resources;

/// <summary>A stored value that does not fit its member's type; the message says what was found.</summary>
public sealed class StoredValueException : Exception
{
    public StoredValueException(string message)
        : base(message)
    {
    }

    public StoredValueException()
    {
    }

    public StoredValueException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
