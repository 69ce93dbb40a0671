using System.Numerics;
using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>
/// What decides the pixels of one backdrop draw: two equal values paint the same pixels in the same view. Objects
/// compare by reference; versions catch textures and meshes changed in place.
/// </summary>
internal readonly struct BackdropDraw : IEquatable<BackdropDraw>
{
    private readonly DrawKind kind;
    private readonly object? shape;
    private readonly int shapeVersion;
    private readonly int subMesh;
    private readonly Engine.Rendering.Texture2D? texture;
    private readonly int textureVersion;
    private readonly Matrix4x4 world;
    private readonly Engine.Rendering.Color tint;
    private readonly bool flipX;
    private readonly bool flipY;
    private readonly Vector2 textureScale;
    private readonly Vector2 textureOffset;

    private BackdropDraw(in DrawCommand d, object shape, int shapeVersion, Engine.Rendering.Texture2D? texture, Vector2 scale, Vector2 offset)
    {
        kind = d.Kind;
        this.shape = shape;
        this.shapeVersion = shapeVersion;
        subMesh = d.SubMesh;
        this.texture = texture;
        textureVersion = texture?.Version ?? 0;
        world = d.World;
        tint = d.Tint;
        flipX = d.FlipX;
        flipY = d.FlipY;
        textureScale = scale;
        textureOffset = offset;
    }

    /// <summary>
    /// The backdrop value of a draw, or false when the draw may not be kept in a picture: a layer above
    /// <paramref name="topLayer"/>, text, a picture, or a material whose shader animates or reads other pictures.
    /// </summary>
    public static bool TryOf(in DrawCommand d, int topLayer, out BackdropDraw draw)
    {
        draw = default;
        if (d.Layer > topLayer)
        {
            return false;
        }

        Engine.Rendering.Material? m = d.Material;
        if (d.Kind == DrawKind.Sprite && d.Sprite is { } sprite && !UiParticleShader.Wants(m) && !ImageEffectShaders.IsSilhouette(m))
        {
            draw = new BackdropDraw(in d, sprite, 0, sprite.Texture, Vector2.One, Vector2.Zero);
            return true;
        }

        if (d.Kind is DrawKind.Mesh or DrawKind.Line && d.Mesh is { } mesh && !VertexAnimation.Plays(m))
        {
            draw = new BackdropDraw(in d, mesh, mesh.Version, m?.MainTexture, m?.MainTextureScale ?? Vector2.One, m?.MainTextureOffset ?? Vector2.Zero);
            return true;
        }

        return false;
    }

    public bool Equals(BackdropDraw other) =>
        kind == other.kind && ReferenceEquals(shape, other.shape) && shapeVersion == other.shapeVersion && subMesh == other.subMesh &&
        ReferenceEquals(texture, other.texture) && textureVersion == other.textureVersion && world == other.world && tint == other.tint &&
        flipX == other.flipX && flipY == other.flipY && textureScale == other.textureScale && textureOffset == other.textureOffset;

    public override bool Equals(object? obj) => obj is BackdropDraw other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(kind, shape, shapeVersion, texture, textureVersion, world, tint);

    public static bool operator ==(BackdropDraw left, BackdropDraw right) => left.Equals(right);

    public static bool operator !=(BackdropDraw left, BackdropDraw right) => !left.Equals(right);
}
