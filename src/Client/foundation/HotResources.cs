using Engine.Core;
using Engine.Rendering;
using Engine.Resources;

namespace Client.Foundation;

/// <summary>
/// The one resource loader for paths under "HotUpdate/": installed bundles first when updates are on, the built-in
/// resources otherwise or as fallback. Main thread only.
/// </summary>
public static class HotResources
{
    private const int KeptKeys = 4096;
    private static readonly Dictionary<string, string> Keys = new(StringComparer.Ordinal);

    /// <summary>Told the number of pending built-in asynchronous loads every frame; none by default (the script sets it).</summary>
    public static Action<int>? asyncLoadUpdate;

    /// <summary>The asset at a resource path, any type, or none.</summary>
    public static EngineObject? Load(string path)
    {
        if (HotDataContext.IsHotUpdate)
        {
            var list = HotDataContext.Instance.ResouscesAbPrefixContains(PrefixKey(path));
            if (list.Count > 0 && AssetBundleManager.Instance.Load(list[0].name) is { } ab
                && ab.LoadAsset(AssetName(path)) is { } asset)
            {
                return asset;
            }
        }

        return Resources.Load(ResourceKey(path));
    }

    /// <summary>The asset of a type at a resource path, or none; a listed bundle that loads answers alone.</summary>
    public static EngineObject? Load(string path, Type type)
    {
        if (HotDataContext.IsHotUpdate)
        {
            foreach (var entry in HotDataContext.Instance.ResouscesAbPrefixContains(PrefixKey(path)))
            {
                if (AssetBundleManager.Instance.Load(entry.name) is { } ab)
                {
                    return AssetBundleManager.GetAbObject(ab, AssetName(path), type);
                }
            }
        }

        return Resources.Load(ResourceKey(path), type);
    }

    public static T? Load<T>(string path)
        where T : class => Load(path, typeof(T)) as T;

    /// <summary>Every asset of a type in a resource folder.</summary>
    public static EngineObject[] LoadAll(string path, Type type)
    {
        var key = FolderResourceKey(path);
        if (HotDataContext.IsHotUpdate && HotDataContext.Instance.ResourcesDirectorData(Dotted(key)) is { } list)
        {
            var result = new List<EngineObject>();
            foreach (var entry in list)
            {
                result.AddRange(AssetBundleManager.GetAbObjectAll(AssetBundleManager.Instance.Load(entry.name), type));
            }

            return [.. result];
        }

        return Resources.LoadAll(key, type);
    }

    public static T[] LoadAll<T>(string path)
        where T : class
    {
        var all = LoadAll(path, typeof(T));
        var result = new T[all.Length];
        for (var i = 0; i < all.Length; i++)
        {
            result[i] = (T)(object)all[i];
        }

        return result;
    }

    /// <summary>
    /// Loads a resource asynchronously, any type. The callback gets the asset, or none when nothing was found or
    /// the bundle could not be loaded.
    /// </summary>
    public static void LoadAsync(string path, Action<EngineObject?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (HotDataContext.IsHotUpdate)
        {
            var list = HotDataContext.Instance.ResouscesAbPrefixContains(PrefixKey(path));
            if (list.Count > 0)
            {
                LoadSwitch? s = null;
                var bundlePath = list[0].name;
                s = AssetBundleManager.Instance.Load(bundlePath, ab =>
                {
                    s?.Off();
                    if (ab is null)
                    {
                        Log.Error($"HotResources.LoadAsync {path}: bundle {bundlePath} could not be loaded");
                        callback(null);
                        return;
                    }

                    callback(ab.LoadAsset(AssetName(path)));
                });
                return;
            }
        }

        StartBuiltIn(ResourceKey(path), typeof(EngineObject), callback);
    }

    /// <summary>
    /// Loads a resource of a type asynchronously from every listed bundle; the first hit answers, and none when
    /// every bundle missed. Later answers are ignored; other callers' loads of the same bundles go on.
    /// </summary>
    public static void LoadAsync(string path, Type type, Action<EngineObject?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (HotDataContext.IsHotUpdate)
        {
            var list = HotDataContext.Instance.ResouscesAbPrefixContains(PrefixKey(path));
            if (list.Count > 0)
            {
                var state = new TypedLoadState(list);
                var name = AssetName(path);
                foreach (var entry in list)
                {
                    var s = AssetBundleManager.Instance.Load(entry.name, ab =>
                    {
                        if (state.breakFlag)
                        {
                            return;
                        }

                        if (AssetBundleManager.GetAbObject(ab, name, type) is { } asset)
                        {
                            state.breakFlag = true;
                            callback(asset);
                            return;
                        }

                        if (++state.callbackCount == state.listVerData.Count)
                        {
                            callback(null);
                        }
                    });
                    if (state.breakFlag)
                    {
                        break;
                    }

                    state.listSwitch.Add(s);
                }

                return;
            }
        }

        StartBuiltIn(ResourceKey(path), type, callback);
    }

    public static void LoadAsync<T>(string path, Action<EngineObject?> callback)
        where T : class => LoadAsync(path, typeof(T), callback);

    /// <summary>"HotUpdate/" + the path without leading '/'.</summary>
    public static string ResourceKey(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // Fights load the same few paths again and again (effects, highlights): each key is made once.
        if (Keys.TryGetValue(path, out var key))
        {
            return key;
        }

        key = HotDataContext.HotDirector + "/" + path.TrimStart('/');
        if (Keys.Count < KeptKeys)
        {
            Keys.Add(path, key);
        }

        return key;
    }

    /// <summary>The key of the prefix map: the resource key with '.' for '/', lower case.</summary>
    public static string PrefixKey(string path) => Dotted(ResourceKey(path));

    /// <summary>
    /// Resolves the asset references of templates taken from bundles: "HotUpdate/..." through this loader, a sprite of
    /// a sheet ("FXV2/Atlas/Effects/burn") from the sheet's installed bundle.
    /// </summary>
    internal static EngineObject? ResolveTemplateAsset(string path, Type type)
    {
        const string prefix = HotDataContext.HotDirector + "/";
        if (!path.StartsWith(prefix, StringComparison.Ordinal))
        {
            return Resources.Load(path, type);
        }

        var relative = path[prefix.Length..];
        return type == typeof(Sprite) && HotDataContext.IsHotUpdate && SheetSprite(relative) is { } sprite ? sprite : Load(relative, type);
    }

    // The sheet's bundle holds its sprites under their own names; a path with a bundle of its own is no sheet sprite.
    private static Sprite? SheetSprite(string relative)
    {
        var slash = relative.LastIndexOf('/');
        if (slash <= 0 || HotDataContext.Instance.ResouscesAbPrefixContains(PrefixKey(relative)).Count > 0)
        {
            return null;
        }

        foreach (var entry in HotDataContext.Instance.ResouscesAbPrefixContains(PrefixKey(relative[..slash])))
        {
            if (AssetBundleManager.Instance.Load(entry.name)?.LoadAsset<Sprite>(relative[(slash + 1)..]) is { } sprite)
            {
                return sprite;
            }
        }

        return null;
    }

    private static string FolderResourceKey(string path) => HotDataContext.HotDirector + "/" + path.Trim('/');

    private static string Dotted(string key) => key.Replace('/', '.').ToLowerInvariant();

    private static string AssetName(string path) => path[(path.LastIndexOf('/') + 1)..];

    private static void StartBuiltIn(string key, Type type, Action<EngineObject?> callback) =>
        AssetBundleManager.Instance.AddResourcesAsynLoadEvent(Resources.LoadAsync(key, type), callback, asyncLoadUpdate);

    private sealed class TypedLoadState(List<LevelVersionData> list)
    {
        public bool breakFlag;
        public int callbackCount;
        public readonly List<LoadSwitch> listSwitch = [];
        public readonly List<LevelVersionData> listVerData = list;
    }
}
