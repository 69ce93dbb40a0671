namespace Engine.Messaging;

/// <summary>A command class registered for a message name; a new instance executes each such message.</summary>
public interface ICommand
{
    /// <summary>Handles one message.</summary>
    void Execute(IMessage message);
}
