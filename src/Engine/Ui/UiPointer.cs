using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// Turns pointer presses into button clicks: a press and release over the same button clicks it; the button drawn on
/// top wins. Put one on the UI root object.
/// </summary>
public sealed class UiPointer : Component
{
    private Button? pressed;

    /// <summary>The topmost live button under a screen point, or null.</summary>
    public static Button? ButtonAt(Vector2 screenPoint)
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            return null;
        }

        var world = camera.ScreenToWorldPoint(new Vector3(screenPoint, -camera.Transform.Position.Z));
        var point = new Vector2(world.X, world.Y);
        Button? best = null;
        var bestOrder = int.MinValue;
        foreach (var button in Button.Live)
        {
            if (!button.Interactable || !button.Contains(point))
            {
                continue;
            }

            var order = button.DrawOrder();
            if (order >= bestOrder)
            {
                best = button;
                bestOrder = order;
            }
        }

        return best;
    }

    protected override void Update()
    {
        if (PlayerInput.GetPointerDown(0))
        {
            pressed = ButtonAt(PlayerInput.PointerPosition);
        }

        if (PlayerInput.GetPointerUp(0))
        {
            var target = ButtonAt(PlayerInput.PointerPosition);
            if (target != null && ReferenceEquals(target, pressed))
            {
                target.Click();
            }

            pressed = null;
        }
    }
}
