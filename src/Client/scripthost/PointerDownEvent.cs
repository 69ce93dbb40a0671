using Engine.Core;
using Engine.Ui;

namespace Client.ScriptHost;

/// <summary>Forwards the pointer pressed over the object to its handler; without one the event is ignored, and what the script throws is logged.</summary>
public sealed class PointerDownEvent : Component, IPointerDownTarget, IEventHandler
{
    public Action<PointerEvent>? handler { get; set; }

    public void OnPointerDown(PointerEvent eventData) => PointerForwarding.Deliver(handler, eventData, MessageNames.OnPointerDown);
}
