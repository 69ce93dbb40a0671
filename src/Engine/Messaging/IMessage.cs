namespace Engine.Messaging;

/// <summary>A named message of the message facade with its body.</summary>
public interface IMessage
{
    /// <summary>The message name that views and commands are registered for.</summary>
    string Name { get; }

    /// <summary>What the sender passes along; may be none.</summary>
    object? Body { get; }
}
