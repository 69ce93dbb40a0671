using Client.Foundation;
using Engine.Rendering;
using Engine.Resources;

namespace Client.Battle.Presentation;

/// <summary>
/// The sprite sheets the battle and the screens draw from, each read once (all its sprites by name), so asking for a
/// sprite a sheet lacks costs no failed load. A sheet under "HotUpdate/" comes from its installed bundle while updates
/// are on (so the update delivers it), else from the built-in copy; other sheets are built-in. What was read is
/// dropped when the resource provider or the installed index changes. Main thread only.
/// </summary>
public static class SpriteAtlases
{
    private const string HotPrefix = HotDataContext.HotDirector + "/";

    private static readonly Dictionary<string, Dictionary<string, Sprite>> Atlases = new(StringComparer.Ordinal);
    private static IResourceProvider? provider;
    private static HotDataContext? index;
    private static int generation;

    /// <summary>Changes whenever the sheets read so far are dropped; caches of what was taken from them compare it.</summary>
    public static int Generation
    {
        get
        {
            Check();
            return generation;
        }
    }

    /// <summary>The sprite <paramref name="name"/> of the sheet at <paramref name="atlas"/>; none when either is missing.</summary>
    public static Sprite? Find(string atlas, string name)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        ArgumentNullException.ThrowIfNull(name);
        Check();
        if (!Atlases.TryGetValue(atlas, out var sprites))
        {
            sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            foreach (var sprite in Load(atlas))
            {
                sprites.TryAdd(sprite.Name, sprite);
            }

            Atlases.Add(atlas, sprites);
        }

        return sprites.GetValueOrDefault(name);
    }

    // Every sprite of the sheet at a path under "HotUpdate/": its installed bundle's while updates are on, else the built-in sheet's.
    private static Sprite[] LoadHotSheet(string relative)
    {
        if (HotDataContext.IsHotUpdate)
        {
            foreach (var entry in HotDataContext.Instance.ResouscesAbPrefixContains(HotResources.PrefixKey(relative)))
            {
                if (AssetBundleManager.Instance.Load(entry.name) is { } bundle)
                {
                    return AssetBundleManager.GetAbObjectAll<Sprite>(bundle);
                }
            }
        }

        return Resources.LoadAll<Sprite>(HotResources.ResourceKey(relative));
    }

    private static Sprite[] Load(string atlas) =>
        atlas.StartsWith(HotPrefix, StringComparison.Ordinal) ? LoadHotSheet(atlas[HotPrefix.Length..]) : Resources.LoadAll<Sprite>(atlas);

    private static void Check()
    {
        var current = HotDataContext.IsHotUpdate ? HotDataContext.Instance : null;
        if (!ReferenceEquals(provider, Resources.Provider) || !ReferenceEquals(index, current))
        {
            Atlases.Clear();
            provider = Resources.Provider;
            index = current;
            generation++;
        }
    }
}
