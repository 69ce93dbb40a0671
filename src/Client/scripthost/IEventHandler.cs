using Engine.Ui;

namespace Client.ScriptHost;

/// <summary>A pointer forwarder: it passes the one kind of event it receives to <see cref="handler"/>.</summary>
public interface IEventHandler
{
    Action<PointerEvent>? handler { get; set; }
}
