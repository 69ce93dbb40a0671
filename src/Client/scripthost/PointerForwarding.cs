using Engine.Core;
using Engine.Ui;

namespace Client.ScriptHost;

/// <summary>Delivers one pointer event to a forwarder's handler; what the script throws is logged, not passed to the event system.</summary>
internal static class PointerForwarding
{
    public static void Deliver(Action<PointerEvent>? handler, PointerEvent eventData, string message)
    {
        if (handler == null)
        {
            return;
        }

        try
        {
            handler(eventData);
        }
        catch (Exception e)
        {
            var script = (handler.Target as HotBehaviourAdapter)?.HotInstance?.GetType().FullName ?? "script";
            Log.Exception(e, script + "." + message);
        }
    }
}
