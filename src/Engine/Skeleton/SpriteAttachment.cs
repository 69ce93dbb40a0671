using System.Numerics;
using Engine.Rendering;

namespace Engine.Skeleton;

/// <summary>A picture a slot can show: a sprite placed, turned (degrees) and scaled in its bone's space.</summary>
public sealed class SpriteAttachment
{
    public SpriteAttachment(string name, Sprite sprite, float x, float y, float rotation = 0f, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(sprite);
        Name = name;
        Sprite = sprite;
        Local = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(x, y);
    }

    public string Name { get; }

    public Sprite Sprite { get; }

    /// <summary>The picture's place in its bone's space.</summary>
    public Matrix3x2 Local { get; }
}
