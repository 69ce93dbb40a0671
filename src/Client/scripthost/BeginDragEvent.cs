using Engine.Core;
using Engine.Ui;

namespace Client.ScriptHost;

/// <summary>Forwards a drag beginning on the object to its handler; without one the event is ignored, and what the script throws is logged.</summary>
public sealed class BeginDragEvent : Component, IDragStartTarget, IEventHandler
{
    public Action<PointerEvent>? handler { get; set; }

    public void OnBeginDrag(PointerEvent eventData) => PointerForwarding.Deliver(handler, eventData, MessageNames.OnBeginDrag);
}
