namespace Engine.Messaging;

/// <summary>A receiver of the facade's messages for the names it registered.</summary>
public interface IView
{
    /// <summary>Called on the sending thread for each message of a registered name.</summary>
    void OnMessage(IMessage message);
}
