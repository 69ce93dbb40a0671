/*
 * Places the object on the straight line between two local positions, by Sample's factor.
 */
using System.Numerics;

namespace Engine.Ui;

/// <summary>A widget tween of the object's local position.</summary>
public sealed class TweenPosition : UiTweener
{
    public Vector3 from { get; set; }

    public Vector3 to { get; set; }

    public override void SetStartToCurrentValue() => from = Transform.LocalPosition;

    public override void SetEndToCurrentValue() => to = Transform.LocalPosition;

    /// <summary>
    /// Lerp does not clamp: from 0 to 10, a factor of 1.2 gives 12.
    /// </summary>
    protected override void Sample(float factor) => Transform.LocalPosition = Vector3.Lerp(from, to, factor);
}
