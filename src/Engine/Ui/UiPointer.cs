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
        if (!Widget.TryScreenToWorld(screenPoint, out var point))
        {
            return null;
        }

        Button? best = null;
        var bestOrder = int.MinValue;
        foreach (var button in Button.Live)
        {
            if (button.Interactable)
            {
                button.KeepIfOnTop(point, ref best, ref bestOrder);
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
