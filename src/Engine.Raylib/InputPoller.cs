/*
 * Each call appends to the caller's list in a fixed order: move, buttons, wheel, keys. Only the
 * last mouse position is kept between calls, since Raylib itself detects presses and releases by
 * comparing frames.
 */
using System.Numerics;
using Engine.Input;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>Turns Raylib's polled mouse, wheel and key state into engine input events (y flipped to bottom-up).</summary>
internal sealed class InputPoller
{
    /// <summary>
    /// The index in this array is the button number sent in events: 0 left, 1 right, 2 middle.
    /// </summary>
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    /// <summary>
    /// NaN equals nothing, so the first poll reports a move.
    /// </summary>
    private Vector2 last = new(float.NaN);

    public void Poll(List<InputEvent> events, int screenHeight)
    {
        Vector2 raw = Raylib_cs.Raylib.GetMousePosition();
        // With a height of 720, raw y 0 becomes 720 and raw y 700 becomes 20.
        var position = new Vector2(raw.X, screenHeight - raw.Y);
        if (position != last)
        {
            events.Add(InputEvent.Move(position));
            last = position;
        }

        for (int b = 0; b < Buttons.Length; b++)
        {
            if (Raylib_cs.Raylib.IsMouseButtonPressed(Buttons[b]))
            {
                events.Add(InputEvent.Down(position, b));
            }

            if (Raylib_cs.Raylib.IsMouseButtonReleased(Buttons[b]))
            {
                events.Add(InputEvent.Up(position, b));
            }
        }

        float wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            events.Add(InputEvent.Wheel(wheel));
        }

        foreach ((Key key, KeyboardKey raylib) in KeyMap.Pairs)
        {
            if (Raylib_cs.Raylib.IsKeyPressed(raylib))
            {
                events.Add(InputEvent.KeyPressed(key));
            }

            if (Raylib_cs.Raylib.IsKeyReleased(raylib))
            {
                events.Add(InputEvent.KeyReleased(key));
            }
        }
    }
}
