using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Input for tests and the headless backend: queued events are delivered, in order, at the start of the next frame.
/// Queue a gesture across frames by stepping between calls (down, step, move, step, up, step).
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly List<InputEvent> pending = [];
    private Vector2 position;

    /// <summary>Number of events waiting for the next frame.</summary>
    public int PendingCount => pending.Count;

    public void Enqueue(InputEvent e)
    {
        if (e.Kind is InputEventKind.PointerMove or InputEventKind.PointerDown or InputEventKind.PointerUp)
        {
            position = e.Position;
        }

        pending.Add(e);
    }

    public void PointerMove(Vector2 to) => Enqueue(InputEvent.Move(to));

    public void PointerDown(Vector2 at, int button = 0) => Enqueue(InputEvent.Down(at, button));

    /// <summary>Releases at the last scripted position.</summary>
    public void PointerUp(int button = 0) => Enqueue(InputEvent.Up(position, button));

    /// <summary>A press and release at one point, both in the next frame.</summary>
    public void Click(Vector2 at, int button = 0)
    {
        PointerDown(at, button);
        PointerUp(button);
    }

    public void KeyDown(Key key) => Enqueue(InputEvent.KeyPressed(key));

    public void KeyUp(Key key) => Enqueue(InputEvent.KeyReleased(key));

    /// <summary>A key press and release, both in the next frame.</summary>
    public void KeyPress(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    public void Scroll(float steps) => Enqueue(InputEvent.Wheel(steps));

    /// <summary>Moves the queued events into <paramref name="events"/> and forgets them.</summary>
    public void Poll(List<InputEvent> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        events.AddRange(pending);
        pending.Clear();
    }
}
