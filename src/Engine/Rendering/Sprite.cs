using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A rectangle of a texture drawn as a quad. The rect is in texture pixels from the bottom-left corner; the pivot is
/// normalised within the rect ((0.5, 0.5) = centre) and is the point placed at the renderer's position.
/// </summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    public Texture2D Texture { get; }

    /// <summary>Pixel rectangle inside <see cref="Texture"/>.</summary>
    public Rect Rect { get; }

    /// <summary>Normalised pivot within <see cref="Rect"/>.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Local-space box of the quad relative to the pivot, at scale 1.</summary>
    public Bounds Bounds
    {
        get
        {
            Vector2 size = Size;
            var center = new Vector2((0.5f - Pivot.X) * size.X, (0.5f - Pivot.Y) * size.Y);
            return new Bounds(new Vector3(center, 0f), new Vector3(size, 0f));
        }
    }

    /// <summary>Texture coordinates of the rect's minimum corner (bottom-left).</summary>
    public Vector2 UvMin => Texture.Width == 0 ? Vector2.Zero : new(Rect.X / Texture.Width, Rect.Y / Texture.Height);

    /// <summary>Texture coordinates of the rect's maximum corner (top-right).</summary>
    public Vector2 UvMax => Texture.Width == 0 ? Vector2.One : new(Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);

    /// <summary>Makes a sprite; the rect must lie inside the texture and pixels per unit must be positive.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(pixelsPerUnit > 0f) || !float.IsFinite(pixelsPerUnit))
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be positive.");
        }

        if (rect.X < 0 || rect.Y < 0 || rect.Width < 0 || rect.Height < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"The rect must lie inside the {texture.Width}x{texture.Height} texture.");
        }

        return new Sprite(texture, rect, pivot, pixelsPerUnit) { Name = texture.Name };
    }

    /// <summary>A sprite of the whole texture with a centred pivot.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f) =>
        Create(texture, new Rect(0, 0, texture?.Width ?? 0, texture?.Height ?? 0), new Vector2(0.5f, 0.5f), pixelsPerUnit);
}
