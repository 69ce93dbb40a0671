using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// Pointer notifications for world objects with a <see cref="BoxCollider"/>: a press on a collider (not on a button)
/// that moves more than <see cref="DragThreshold"/> pixels drags it (<see cref="IDragMoveTarget"/> each frame it moves,
/// delta in screen pixels); a release on the same collider without a drag clicks it (<see cref="IPointerClickTarget"/>).
/// Keeps the object under the last touch and its position. Put one in the scene; main thread only.
/// </summary>
public sealed class ColliderPointer : Component
{
    /// <summary>Pixels a press may move and still be a click.</summary>
    public const float DragThreshold = 6f;

    private static SceneObject? hovered;
    private static Vector2 lastTouch;

    private readonly PointerEvent pointerEvent = new();
    private readonly List<IDragMoveTarget> dragTargets = [];
    private readonly List<IPointerClickTarget> clickTargets = [];
    private SceneObject? pressed;
    private Vector2 previous;
    private Vector2 pressStart;
    private float moved;
    private bool dragging;

    /// <summary>The object under the last press or release: a button's, a collider's, or null.</summary>
    public static SceneObject? HoveredObject => EngineObject.IsNone(hovered) ? null : hovered;

    /// <summary>The last touch position in screen pixels.</summary>
    public static Vector2 LastTouchPosition => lastTouch;

    /// <summary>The last touch position in world space through the main camera (z 0); the origin without a camera.</summary>
    public static Vector2 LastTouchWorld()
    {
        if (Camera.Main is not { } camera)
        {
            return Vector2.Zero;
        }

        var world = camera.ScreenToWorldPoint(new Vector3(lastTouch, 0f));
        return new Vector2(world.X, world.Y);
    }

    internal static void ResetAll()
    {
        hovered = null;
        lastTouch = Vector2.Zero;
    }

    protected override void Update()
    {
        var position = PlayerInput.PointerPosition;
        if (PlayerInput.GetPointerDown(0))
        {
            lastTouch = position;
            hovered = ObjectAt(position);
            pressed = hovered is not null && hovered.GetComponent<Button>() is null ? hovered : null;
            previous = position;
            pressStart = position;
            moved = 0f;
            dragging = false;
        }

        if (pressed is not null && PlayerInput.GetPointer(0) && position != previous)
        {
            var delta = position - previous;
            moved += delta.Length();
            lastTouch = position;
            if (dragging || moved > DragThreshold)
            {
                // The first drag step carries the whole way moved since the press.
                Drag(dragging ? delta : position - pressStart);
                dragging = true;
            }

            previous = position;
        }

        if (PlayerInput.GetPointerUp(0))
        {
            lastTouch = position;
            hovered = ObjectAt(position);
            if (pressed is not null && !dragging && hovered == pressed && !EngineObject.IsNone(pressed))
            {
                Click(pressed);
            }

            pressed = null;
            dragging = false;
        }
    }

    private static SceneObject? ObjectAt(Vector2 screen)
    {
        if (UiPointer.ButtonAt(screen) is { } button)
        {
            return button.SceneObject;
        }

        if (Camera.Main is not { } camera)
        {
            return null;
        }

        var world = camera.ScreenToWorldPoint(new Vector3(screen, 0f));
        return BoxCollider.At(new Vector2(world.X, world.Y))?.SceneObject;
    }

    private void Drag(Vector2 delta)
    {
        if (EngineObject.IsNone(pressed))
        {
            pressed = null;
            return;
        }

        pointerEvent.Position = lastTouch;
        pointerEvent.Delta = delta;
        pointerEvent.Button = 0;
        pointerEvent.PressedObject = pressed;
        pointerEvent.CurrentObject = pressed;
        dragTargets.Clear();
        pressed!.GetComponents(dragTargets);
        foreach (var target in dragTargets)
        {
            target.OnDrag(pointerEvent);
        }

        dragTargets.Clear();
    }

    private void Click(SceneObject target)
    {
        pointerEvent.Position = lastTouch;
        pointerEvent.Delta = Vector2.Zero;
        pointerEvent.Button = 0;
        pointerEvent.PressedObject = target;
        pointerEvent.CurrentObject = target;
        clickTargets.Clear();
        target.GetComponents(clickTargets);
        foreach (var handler in clickTargets)
        {
            handler.OnPointerClick(pointerEvent);
        }

        clickTargets.Clear();
    }
}
