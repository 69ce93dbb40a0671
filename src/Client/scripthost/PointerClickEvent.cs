using Engine.Core;
using Engine.Ui;

namespace Client.ScriptHost;

/// <summary>Forwards a click on the object to its handler; without one the event is ignored, and what the script throws is logged.</summary>
public sealed class PointerClickEvent : Component, IPointerClickTarget, IEventHandler
{
    public Action<PointerEvent>? handler { get; set; }

    public void OnPointerClick(PointerEvent eventData) => PointerForwarding.Deliver(handler, eventData, MessageNames.OnPointerClick);
}
