using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Turns a frame's raw events into the state game code reads: what is held, what went down or up this frame,
/// pointer position and movement. A press and release inside one frame still count as a down and an up.
/// </summary>
public sealed class InputState
{
    private const int ButtonCount = 3;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] keysHeld = new bool[KeyCount];
    private readonly bool[] keysDown = new bool[KeyCount];
    private readonly bool[] keysUp = new bool[KeyCount];
    private readonly bool[] buttonsHeld = new bool[ButtonCount];
    private readonly bool[] buttonsDown = new bool[ButtonCount];
    private readonly bool[] buttonsUp = new bool[ButtonCount];
    private Vector2 frameStartPosition;

    /// <summary>Pointer position in screen pixels from the bottom-left corner.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer movement during this frame.</summary>
    public Vector2 PointerDelta => PointerPosition - frameStartPosition;

    /// <summary>Wheel steps this frame (positive away from the user).</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Starts a frame: clears this frame's edges and applies the events in order.</summary>
    public void Apply(ReadOnlySpan<InputEvent> events)
    {
        Array.Clear(keysDown);
        Array.Clear(keysUp);
        Array.Clear(buttonsDown);
        Array.Clear(buttonsUp);
        ScrollDelta = 0f;
        frameStartPosition = PointerPosition;
        foreach (ref readonly InputEvent e in events)
        {
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    PointerPosition = e.Position;
                    break;
                case InputEventKind.PointerDown when (uint)e.Button < ButtonCount:
                    PointerPosition = e.Position;
                    buttonsDown[e.Button] |= !buttonsHeld[e.Button];
                    buttonsHeld[e.Button] = true;
                    break;
                case InputEventKind.PointerUp when (uint)e.Button < ButtonCount:
                    PointerPosition = e.Position;
                    buttonsUp[e.Button] |= buttonsHeld[e.Button];
                    buttonsHeld[e.Button] = false;
                    break;
                case InputEventKind.KeyDown when IsKnown(e.Key):
                    keysDown[(int)e.Key] |= !keysHeld[(int)e.Key];
                    keysHeld[(int)e.Key] = true;
                    break;
                case InputEventKind.KeyUp when IsKnown(e.Key):
                    keysUp[(int)e.Key] |= keysHeld[(int)e.Key];
                    keysHeld[(int)e.Key] = false;
                    break;
                case InputEventKind.Scroll:
                    ScrollDelta += e.Scroll;
                    break;
                default:
                    break;
            }
        }
    }

    /// <summary>Forgets everything held (a fresh world, or the window lost focus).</summary>
    public void Reset()
    {
        Apply([]);
        Array.Clear(keysHeld);
        Array.Clear(buttonsHeld);
    }

    public bool GetKey(Key key) => IsKnown(key) && keysHeld[(int)key];

    public bool GetKeyDown(Key key) => IsKnown(key) && keysDown[(int)key];

    public bool GetKeyUp(Key key) => IsKnown(key) && keysUp[(int)key];

    public bool GetPointer(int button) => (uint)button < ButtonCount && buttonsHeld[button];

    public bool GetPointerDown(int button) => (uint)button < ButtonCount && buttonsDown[button];

    public bool GetPointerUp(int button) => (uint)button < ButtonCount && buttonsUp[button];

    /// <summary>1 while the left button is held or was released this frame, else 0.</summary>
    public int TouchCount => buttonsHeld[0] || buttonsUp[0] || buttonsDown[0] ? 1 : 0;

    /// <summary>The mouse as finger 0; only index 0 exists, and only while <see cref="TouchCount"/> is 1.</summary>
    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "No such touch this frame.");
        }

        TouchPhase phase = buttonsDown[0] ? TouchPhase.Began
            : buttonsUp[0] ? TouchPhase.Ended
            : PointerDelta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(0, PointerPosition, PointerDelta, phase);
    }

    private static bool IsKnown(Key key) => key > Key.None && (int)key < KeyCount;
}
