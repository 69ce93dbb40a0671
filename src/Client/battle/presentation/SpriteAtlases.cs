using Engine.Rendering;
using Engine.Resources;

namespace Client.Battle.Presentation;

/// <summary>
/// The built-in sprite sheets the battle draws from, each read once (all its sprites by name) per resource
/// provider, so asking for a sprite an atlas lacks costs no failed load. Main thread only.
/// </summary>
public static class SpriteAtlases
{
    private static readonly Dictionary<string, Dictionary<string, Sprite>> Atlases = new(StringComparer.Ordinal);
    private static IResourceProvider? provider;

    /// <summary>The sprite <paramref name="name"/> of the sheet at <paramref name="atlas"/>; none when either is missing.</summary>
    public static Sprite? Find(string atlas, string name)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        ArgumentNullException.ThrowIfNull(name);
        if (!ReferenceEquals(provider, Resources.Provider))
        {
            Atlases.Clear();
            provider = Resources.Provider;
        }

        if (!Atlases.TryGetValue(atlas, out var sprites))
        {
            sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            foreach (var sprite in Resources.LoadAll<Sprite>(atlas))
            {
                sprites.TryAdd(sprite.Name, sprite);
            }

            Atlases.Add(atlas, sprites);
        }

        return sprites.GetValueOrDefault(name);
    }
}
