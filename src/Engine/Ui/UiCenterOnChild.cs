using System.Numerics;
using Engine.Core;
using Engine.Timing;
using Engine.Transforms;

namespace Engine.Ui;

/// <summary>
/// Springs a scroll view's content so that a chosen child stands at the view's centre. Subclasses may change which
/// child is centred by overriding <see cref="CenterOn(Transform, Vector3)"/>. Main thread only.
/// </summary>
public class UiCenterOnChild : Component
{
    private Vector3 target;
    private bool moving;

    /// <summary>How fast the spring closes the distance (per second).</summary>
    public float springStrength { get; set; } = 8f;

    /// <summary>The child last centred on, or null.</summary>
    public SceneObject? centeredObject { get; protected set; }

    /// <summary>True while the content is still on its way.</summary>
    public bool IsMoving => moving;

    /// <summary>Centres on the child nearest the view's centre.</summary>
    public void Recenter()
    {
        Transform? nearest = null;
        var best = float.MaxValue;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            var d = MathF.Abs(child.LocalPosition.X + Transform.LocalPosition.X) + MathF.Abs(child.LocalPosition.Y + Transform.LocalPosition.Y);
            if (child.SceneObject.ActiveSelf && d < best)
            {
                best = d;
                nearest = child;
            }
        }

        if (nearest != null)
        {
            CenterOn(nearest, Vector3.Zero);
        }
    }

    /// <summary>Centres on <paramref name="center"/> (one of the content's children); <paramref name="panelCenter"/> is the view's centre in the content's parent.</summary>
    public virtual void CenterOn(Transform center, Vector3 panelCenter) => CenterOnChild(center, panelCenter);

    /// <summary>The base's own centring on exactly that child, for subclasses that pick another one.</summary>
    protected void CenterOnChild(Transform center, Vector3 panelCenter)
    {
        ArgumentNullException.ThrowIfNull(center);
        centeredObject = center.SceneObject;
        var offset = center.LocalPosition * Transform.LocalScale;
        target = new Vector3(panelCenter.X - offset.X, panelCenter.Y - offset.Y, Transform.LocalPosition.Z);
        moving = true;
    }

    protected override void Update()
    {
        if (!moving)
        {
            return;
        }

        var k = 1f - MathF.Exp(-springStrength * Time.DeltaTime);
        var p = Vector3.Lerp(Transform.LocalPosition, target, k);
        if (Vector3.DistanceSquared(p, target) < 1e-4f)
        {
            p = target;
            moving = false;
        }

        Transform.LocalPosition = p;
    }
}
