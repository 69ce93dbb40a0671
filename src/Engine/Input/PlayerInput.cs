using System.Numerics;

namespace Engine.Input;

/// <summary>
/// What the player did this frame: keys, pointer buttons (the left button doubles as touch 0), pointer position
/// in screen pixels from the bottom-left, movement and wheel. Updated at the start of each frame. Main thread only.
/// </summary>
public static class PlayerInput
{
    /// <summary>The state behind the static accessors.</summary>
    public static InputState State { get; } = new();

    public static Vector2 PointerPosition => State.PointerPosition;

    /// <summary>Pointer movement this frame (the drag delta while a button is held).</summary>
    public static Vector2 PointerDelta => State.PointerDelta;

    public static float ScrollDelta => State.ScrollDelta;

    public static int TouchCount => State.TouchCount;

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    /// <summary>Button held (0 left, 1 right, 2 middle).</summary>
    public static bool GetPointer(int button) => State.GetPointer(button);

    public static bool GetPointerDown(int button) => State.GetPointerDown(button);

    public static bool GetPointerUp(int button) => State.GetPointerUp(button);

    public static Touch GetTouch(int index) => State.GetTouch(index);
}
