using System.Numerics;

namespace Engine.Input;

/// <summary>
/// One raw input event from a backend. Positions are screen pixels from the bottom-left corner; pointer events
/// carry the button (0 left, 1 right, 2 middle), scroll events the wheel steps.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, int Button = 0, Key Key = Key.None, float Scroll = 0f)
{
    public static InputEvent Move(Vector2 position) => new(InputEventKind.PointerMove, position);

    public static InputEvent Down(Vector2 position, int button = 0) => new(InputEventKind.PointerDown, position, button);

    public static InputEvent Up(Vector2 position, int button = 0) => new(InputEventKind.PointerUp, position, button);

    public static InputEvent KeyPressed(Key key) => new(InputEventKind.KeyDown, default, Key: key);

    public static InputEvent KeyReleased(Key key) => new(InputEventKind.KeyUp, default, Key: key);

    public static InputEvent Wheel(float steps) => new(InputEventKind.Scroll, default, Scroll: steps);
}
