using Engine.Core;
using Engine.Ui;

namespace Client.ScriptHost;

/// <summary>Forwards the pointer moving during a drag of the object to its handler; without one the event is ignored, and what the script throws is logged.</summary>
public sealed class DragEvent : Component, IDragMoveTarget, IEventHandler
{
    public Action<PointerEvent>? handler { get; set; }

    public void OnDrag(PointerEvent eventData) => PointerForwarding.Deliver(handler, eventData, MessageNames.OnDrag);
}
