using System.Numerics;
using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// Moves its object (the content) along <see cref="movement"/> while the pointer drags over it; the view is the
/// <see cref="Panel"/> on the parent. Disabled, it ignores drags. Main thread only.
/// </summary>
public sealed class UiScrollView : Component
{
    public ScrollMovement movement { get; set; } = ScrollMovement.Horizontal;

    /// <summary>The panel that shows the content: the one on the parent object, or null.</summary>
    public Panel? panel => Transform.Parent?.SceneObject.GetComponent<Panel>();

    /// <summary>Moves the content by a drag of <paramref name="delta"/> local units (only along its movement).</summary>
    public void Scroll(Vector2 delta)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        var d = movement switch
        {
            ScrollMovement.Horizontal => new Vector3(delta.X, 0f, 0f),
            ScrollMovement.Vertical => new Vector3(0f, delta.Y, 0f),
            _ => new Vector3(delta, 0f),
        };
        Transform.LocalPosition += d;
    }

    private void OnDrag(Vector2 delta) => Scroll(delta);
}
