using System.Numerics;

namespace Engine.Tweening;

/// <summary>A 3-vector as a tween carries it (boxed once, changed in place).</summary>
public sealed class TweenVector3
{
    public Vector3 Value { get; set; }
}
