using Engine.Core;

namespace Engine.Rendering;

/// <summary>Draws a sprite at its object's transform, tinted and optionally mirrored.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    /// <summary>Multiplies the sprite's texels.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the sprite horizontally about the object's position.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors the sprite vertically about the object's position.</summary>
    public bool FlipY { get; set; }

    public override Bounds Bounds
    {
        get
        {
            Sprite? sprite = Sprite;
            if (IsNone(sprite))
            {
                return new Bounds(Transform.Position, default);
            }

            return WorldMatrix.TransformBounds(WorldMatrix.Of(Transform), sprite!.Bounds);
        }
    }

    internal override void Submit(DrawList draws)
    {
        Sprite? sprite = Sprite;
        if (sprite == null || !sprite.IsAlive || !sprite.Texture.IsAlive)
        {
            return;
        }

        ref DrawCommand d = ref AddDraw(draws, DrawKind.Sprite);
        d.Sprite = sprite;
        d.Material = SharedMaterial;
        d.Tint = SharedMaterial is { IsAlive: true } m ? Color * m.Color : Color;
        d.FlipX = FlipX;
        d.FlipY = FlipY;
    }
}
