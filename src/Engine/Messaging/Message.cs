namespace Engine.Messaging;

/// <summary>The facade's message record.</summary>
public sealed class Message(string name, object? body) : IMessage
{
    /// <inheritdoc />
    public string Name { get; } = name;

    /// <inheritdoc />
    public object? Body { get; } = body;

    /// <inheritdoc />
    public override string ToString() => "Message " + Name;
}
