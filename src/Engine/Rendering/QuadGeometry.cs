using System.Numerics;

namespace Engine.Rendering;

/// <summary>The four world corners and texture coordinates of a sprite draw, shared by every backend.</summary>
public static class QuadGeometry
{
    /// <summary>
    /// Fills corners in the order bottom-left, bottom-right, top-right, top-left (before flipping). Flips mirror
    /// the quad about the renderer's position, as a negative scale would.
    /// </summary>
    public static void SpriteCorners(in DrawCommand draw, Span<Vector2> world, Span<Vector2> uv)
    {
        Sprite sprite = draw.Sprite ?? throw new ArgumentException("The draw has no sprite.", nameof(draw));
        Bounds b = sprite.Bounds;
        Vector3 min = b.Min, max = b.Max;
        float fx = draw.FlipX ? -1f : 1f, fy = draw.FlipY ? -1f : 1f;
        world[0] = Transform(draw.World, min.X * fx, min.Y * fy);
        world[1] = Transform(draw.World, max.X * fx, min.Y * fy);
        world[2] = Transform(draw.World, max.X * fx, max.Y * fy);
        world[3] = Transform(draw.World, min.X * fx, max.Y * fy);
        Vector2 u0 = sprite.UvMin, u1 = sprite.UvMax;
        uv[0] = new Vector2(u0.X, u0.Y);
        uv[1] = new Vector2(u1.X, u0.Y);
        uv[2] = new Vector2(u1.X, u1.Y);
        uv[3] = new Vector2(u0.X, u1.Y);
    }

    private static Vector2 Transform(in Matrix4x4 m, float x, float y)
    {
        Vector3 p = Vector3.Transform(new Vector3(x, y, 0f), m);
        return new Vector2(p.X, p.Y);
    }
}
