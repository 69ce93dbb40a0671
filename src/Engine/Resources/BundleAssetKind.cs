namespace Engine.Resources;

/// <summary>What the bytes of one bundle entry hold; tells the loader how to turn them into an asset.</summary>
public enum BundleAssetKind : byte
{
    /// <summary>Raw bytes (a text asset read as bytes).</summary>
    Bytes = 1,

    /// <summary>UTF-8 text.</summary>
    Text = 2,

    /// <summary>An encoded picture (PNG).</summary>
    Texture = 3,

    /// <summary>An encoded sound (WAV or OGG).</summary>
    AudioClip = 4,

    /// <summary>A scene-object template.</summary>
    Template = 5,

    /// <summary>A scene.</summary>
    Scene = 6,

    /// <summary>The dependency manifest of a bundle set.</summary>
    Manifest = 7,

    /// <summary>A data asset (".asset" JSON).</summary>
    Data = 8,

    /// <summary>The sprite table (".sheet" JSON) of the texture entry whose name it carries before ".sheet".</summary>
    SpriteSheet = 9,
}
