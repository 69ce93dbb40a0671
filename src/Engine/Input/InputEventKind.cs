namespace Engine.Input;

/// <summary>What happened in one raw input event.</summary>
public enum InputEventKind
{
    PointerMove,
    PointerDown,
    PointerUp,
    KeyDown,
    KeyUp,
    Scroll,
}
