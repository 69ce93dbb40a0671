using System.Globalization;
using Client.Foundation;
using Engine.Resources;
using Engine.Skeleton;

namespace Client.Battle.Presentation;

/// <summary>
/// The heroes' skeletal figures by hero id, read once per set of sheets (<see cref="SpriteAtlases.Generation"/>); a
/// hero without one keeps the clip player's frames. They travel in the installed bundles like the unit atlases.
/// Main thread only.
/// </summary>
public static class HeroSkeletonLibrary
{
    public const string Folder = "HotUpdate/battle/Skeletons/Heroes/";

    /// <summary>Ending of the name of a hero's parts sheet beside its skeleton ("Hero1001Parts").</summary>
    public const string PartsSuffix = "Parts";

    private const string HotPrefix = HotDataContext.HotDirector + "/";

    private static readonly Dictionary<int, SkeletonData?> Loaded = [];
    private static int loadedGeneration = -1;

    /// <summary>The resource path of a hero's skeleton.</summary>
    public static string PathOf(int heroId) => Folder + "Hero" + heroId.ToString(CultureInfo.InvariantCulture);

    /// <summary>The skeleton of that hero, or null when the resources have none.</summary>
    public static SkeletonData? Get(int heroId)
    {
        var generation = SpriteAtlases.Generation;
        if (generation != loadedGeneration)
        {
            Loaded.Clear();
            loadedGeneration = generation;
        }

        if (!Loaded.TryGetValue(heroId, out var data))
        {
            data = Load(PathOf(heroId));
            Loaded.Add(heroId, data);
        }

        return data;
    }

    /// <summary>
    /// The skeleton at a resource path: one under "HotUpdate/" with its file and sheet from the installed bundles while
    /// updates are on, any other built-in; null when there is none (a damaged one is logged).
    /// </summary>
    public static SkeletonData? Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!path.StartsWith(HotPrefix, StringComparison.Ordinal))
        {
            return SkeletonFile.Load(path);
        }

        var file = HotResources.Load<TextAsset>(path[HotPrefix.Length..]);
        return SkeletonFile.Read(file?.Bytes, path, SpriteAtlases.Find);
    }
}
