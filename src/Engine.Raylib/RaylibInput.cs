using Engine.Input;

namespace Engine.Raylib;

/// <summary>Mouse (as touch), wheel and keys from the window.</summary>
internal sealed class RaylibInput : IInputBackend
{
    private readonly InputPoller poller = new();

    public void Poll(List<InputEvent> events) => poller.Poll(events, Raylib_cs.Raylib.GetScreenHeight());
}
