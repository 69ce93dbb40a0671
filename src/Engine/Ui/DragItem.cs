using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.Ui;

/// <summary>
/// A widget object the player can drag: it follows the pointer while dragged and, released over no surface, goes
/// back where the drag began. Driven by the toolkit's drag messages; subclasses change a step by overriding it.
/// Main thread only.
/// </summary>
public class DragItem : Component
{
    private Vector3 home;

    /// <summary>Between the drag start and its release.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>The surface the last release landed on, or null.</summary>
    public SceneObject? LastSurface { get; private set; }

    /// <summary>First frame: the item's resting place is where it was put.</summary>
    protected override IEnumerator? Start()
    {
        home = Transform.LocalPosition;
        return null;
    }

    /// <summary>The drag began: remember where it began.</summary>
    protected virtual void OnDragBegan()
    {
        IsDragging = true;
        home = Transform.LocalPosition;
    }

    /// <summary>The pointer moved by <paramref name="delta"/> world units during the drag.</summary>
    protected virtual void OnDragMoved(Vector2 delta) => Transform.LocalPosition += new Vector3(delta, 0f);

    /// <summary>The drag ended over <paramref name="surface"/> (null: over nothing, the item goes back).</summary>
    protected virtual void OnReleased(SceneObject? surface)
    {
        IsDragging = false;
        LastSurface = surface;
        if (surface == null)
        {
            Transform.LocalPosition = home;
        }
    }

    private void OnDragStart() => OnDragBegan();

    private void OnDrag(Vector2 delta)
    {
        if (IsDragging)
        {
            OnDragMoved(delta);
        }
    }

    private void OnDragEnd()
    {
        if (IsDragging)
        {
            OnReleased(Widget.TopmostAt(PlayerInput.PointerPosition, SceneObject)?.SceneObject);
        }
    }
}
