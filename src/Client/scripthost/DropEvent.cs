using Engine.Core;
using Engine.Ui;

namespace Client.ScriptHost;

/// <summary>Forwards something dropped on the object to its handler; without one the event is ignored, and what the script throws is logged.</summary>
public sealed class DropEvent : Component, IDropTarget, IEventHandler
{
    public Action<PointerEvent>? handler { get; set; }

    public void OnDrop(PointerEvent eventData) => PointerForwarding.Deliver(handler, eventData, MessageNames.OnDrop);
}
