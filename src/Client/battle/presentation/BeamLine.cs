using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Client.Battle.Presentation;

/// <summary>
/// A beam's line drawn with the sprite on its own object, stretched along local x from point 0 to point 1 (the
/// sprite is one world unit long at scale 1). Points outside the x axis are kept but drawn on it.
/// </summary>
public sealed class BeamLine : Component, IBeamLine
{
    private readonly Vector3[] points = new Vector3[2];

    /// <summary>Point 0 (tail) and 1 (head), as last set.</summary>
    public Vector3 GetPosition(int index) => points[index];

    public void SetPosition(int index, Vector3 localPoint)
    {
        points[index] = localPoint;
        var from = points[0].X;
        var length = points[1].X - from;
        var t = Transform;
        t.LocalPosition = new Vector3(from + (length * 0.5f), 0f, t.LocalPosition.Z);
        var scale = t.LocalScale;
        t.LocalScale = new Vector3(MathF.Abs(length), scale.Y, scale.Z);
        if (SceneObject.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.Enabled = length > 1e-4f;
        }
    }
}
