using System.Globalization;
using Engine.Skeleton;

namespace Client.Battle.Presentation;

/// <summary>
/// The heroes' skeletal figures of the built-in resources by hero id, read once per resource provider; a hero
/// without one keeps the clip player's frames. Main thread only.
/// </summary>
public static class HeroSkeletonLibrary
{
    public const string Folder = "Skeletons/Heroes/";

    private static readonly Dictionary<int, SkeletonData?> Loaded = [];
    private static Engine.Resources.IResourceProvider? loadedFrom;

    /// <summary>The resource path of a hero's skeleton.</summary>
    public static string PathOf(int heroId) => Folder + "Hero" + heroId.ToString(CultureInfo.InvariantCulture);

    /// <summary>The skeleton of that hero, or null when the resources have none.</summary>
    public static SkeletonData? Get(int heroId)
    {
        var provider = Engine.Resources.Resources.Provider;
        if (!ReferenceEquals(provider, loadedFrom))
        {
            Loaded.Clear();
            loadedFrom = provider;
        }

        if (!Loaded.TryGetValue(heroId, out var data))
        {
            data = SkeletonFile.Load(PathOf(heroId));
            Loaded.Add(heroId, data);
        }

        return data;
    }
}
