using Engine.Core;
using Engine.Ui;

namespace Client.ScriptHost;

/// <summary>Forwards the pointer released over the object to its handler; without one the event is ignored, and what the script throws is logged.</summary>
public sealed class PointerUpEvent : Component, IPointerUpTarget, IEventHandler
{
    public Action<PointerEvent>? handler { get; set; }

    public void OnPointerUp(PointerEvent eventData) => PointerForwarding.Deliver(handler, eventData, MessageNames.OnPointerUp);
}
