namespace Engine.Resources;

/// <summary>What a built-in file holds, by its extension.</summary>
public enum AssetKind
{
    /// <summary>Any other extension: a <see cref="TextAsset"/>.</summary>
    Text,

    /// <summary>".png", ".jpg", ".jpeg": a texture, or sprites.</summary>
    Image,

    /// <summary>".wav", ".ogg": an audio clip.</summary>
    Sound,

    /// <summary>".template": an object template.</summary>
    Template,

    /// <summary>".scene": a scene.</summary>
    Scene,

    /// <summary>".asset": a data asset.</summary>
    Data,

    /// <summary>".sheet": the sprite rectangles of the image with the same path.</summary>
    Sheet,
}
