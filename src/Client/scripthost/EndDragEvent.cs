using Engine.Core;
using Engine.Ui;

namespace Client.ScriptHost;

/// <summary>Forwards a drag of the object ending to its handler; without one the event is ignored, and what the script throws is logged.</summary>
public sealed class EndDragEvent : Component, IDragEndTarget, IEventHandler
{
    public Action<PointerEvent>? handler { get; set; }

    public void OnEndDrag(PointerEvent eventData) => PointerForwarding.Deliver(handler, eventData, MessageNames.OnEndDrag);
}
