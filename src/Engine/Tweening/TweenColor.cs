using Engine.Rendering;

namespace Engine.Tweening;

/// <summary>A colour as a tween carries it (boxed once, changed in place).</summary>
public sealed class TweenColor
{
    public Color Value { get; set; }
}
