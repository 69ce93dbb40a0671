using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Input;

/// <summary>
/// A box on the object's plane that pointer hits and drags are tested against: <see cref="Center"/> and
/// <see cref="Size"/> in local units, scaled and moved with the object (not rotated). Main thread only.
/// </summary>
public sealed class BoxCollider : Component
{
    private static readonly List<BoxCollider> Live = [];

    public Vector2 Center { get; set; }

    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>The box in world space (z from the object's position, no depth).</summary>
    public Bounds Bounds
    {
        get
        {
            var scale = Transform.LossyScale;
            var position = Transform.Position;
            var centre = position + new Vector3(Center.X * scale.X, Center.Y * scale.Y, 0f);
            return new Bounds(centre, new Vector3(MathF.Abs(Size.X * scale.X), MathF.Abs(Size.Y * scale.Y), 0f));
        }
    }

    /// <summary>The enabled colliders on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<BoxCollider> All => Live;

    /// <summary>True when the world point lies in the box (its z ignored).</summary>
    public bool Contains(Vector2 world)
    {
        var b = Bounds;
        return world.X >= b.Min.X && world.X <= b.Max.X && world.Y >= b.Min.Y && world.Y <= b.Max.Y;
    }

    /// <summary>The last enabled collider holding the world point, or null.</summary>
    public static BoxCollider? At(Vector2 world)
    {
        for (var i = Live.Count - 1; i >= 0; i--)
        {
            if (Live[i].IsActiveAndEnabled && Live[i].Contains(world))
            {
                return Live[i];
            }
        }

        return null;
    }

    internal static void ResetAll() => Live.Clear();

    protected override void OnEnable()
    {
        if (!Live.Contains(this))
        {
            Live.Add(this);
        }
    }

    protected override void OnDisable() => Live.Remove(this);
}
