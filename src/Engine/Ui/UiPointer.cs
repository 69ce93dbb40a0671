using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// Turns pointer presses into button clicks: a press and release over the same button clicks it; the button drawn on
/// top wins. The pressed button's object is sent "OnPress" with true, then with false on release, and "OnClick"
/// when the release clicks it. Put one on the UI root object.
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
            if (pressed != null)
            {
                pressed.IsPressed = true;
                pressed.SceneObject.SendMessage(MessageNames.OnPress, true, SendMessageOptions.DontRequireReceiver);
            }
        }

        if (PlayerInput.GetPointerUp(0))
        {
            var target = ButtonAt(PlayerInput.PointerPosition);
            var was = pressed;
            pressed = null;
            if (IsNone(was))
            {
                return;
            }

            was.IsPressed = false;
            was.SceneObject.SendMessage(MessageNames.OnPress, false, SendMessageOptions.DontRequireReceiver);
            if (ReferenceEquals(target, was) && was.IsActiveAndEnabled)
            {
                was.Click();
                was.SceneObject.SendMessage(MessageNames.OnClick, null, SendMessageOptions.DontRequireReceiver);
            }
        }
    }
}
