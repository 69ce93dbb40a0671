using Engine.Audio;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Resources;

/// <summary>Makes assets from built-in file bytes. Bad image or sound data gives an empty texture or a silent clip.</summary>
internal static class ResourceAssets
{
    private const int SilentClipFrequency = 44100;

    /// <summary>The decoded image; on bad data one error naming the path and a texture without pixels.</summary>
    public static Texture2D DecodeTexture(byte[] bytes, string path)
    {
        var texture = new Texture2D(0, 0) { Name = path };
        texture.LoadImage(bytes);
        texture.Name = LastSegment(path);
        return texture;
    }

    /// <summary>The decoded sound; on bad data one error naming the path and a clip without samples.</summary>
    public static AudioClip DecodeClip(byte[] bytes, string path)
    {
        var clip = AudioClip.Decode(bytes, path) ?? AudioClip.Create(path, 0, 1, SilentClipFrequency);
        clip.Name = LastSegment(path);
        return clip;
    }

    /// <summary>A sprite of the whole texture, pivot in the centre.</summary>
    public static Sprite WholeSprite(Texture2D texture, string path)
    {
        var sprite = Sprite.Create(texture);
        sprite.Name = LastSegment(path);
        return sprite;
    }

    public static string LastSegment(string path) => path[(path.LastIndexOf('/') + 1)..];
}
