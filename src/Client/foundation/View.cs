using Engine.Core;
using Engine.Messaging;

namespace Client.Foundation;

/// <summary>Engine-component base of the message facade's views.</summary>
public class View : Component, IView
{
    /// <summary>Handles a message of a registered name; does nothing here.</summary>
    public virtual void OnMessage(IMessage message)
    {
    }

    /// <summary>Registers <paramref name="view"/> for every name of <paramref name="messages"/>; none or an empty list does nothing.</summary>
    public void RegisterMessage(IView view, List<string>? messages)
    {
        if (messages is null || messages.Count == 0)
        {
            return;
        }

        AppFacade.Instance.RegisterViewCommand(view, messages);
    }

    /// <summary>Removes <paramref name="view"/> from every name of <paramref name="messages"/>; none or an empty list does nothing.</summary>
    public void RemoveMessage(IView view, List<string>? messages)
    {
        if (messages is null || messages.Count == 0)
        {
            return;
        }

        AppFacade.Instance.RemoveViewCommand(view, messages);
    }
}
