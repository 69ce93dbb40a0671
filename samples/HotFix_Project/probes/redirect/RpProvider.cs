/*
 * Answers resource lookups from a dictionary of added assets first and passes the rest to the
 * wrapped provider; scene, path and unload requests go straight through.
 */
using Engine.Core;
using Engine.Resources;

/// <summary>The probe's templates in front of the built-in resources, for as long as the probe runs.</summary>
public sealed class RpProvider(IResourceProvider inner) : IResourceProvider
{
    private readonly Dictionary<string, EngineObject> assets = [];

    public IResourceProvider Inner { get; } = inner;

    public void Add(string path, EngineObject asset) => assets[path] = asset;

    /// <summary>
    /// A registered path hides the inner provider even when the asset is of another type: the
    /// answer is then null.
    /// </summary>
    public EngineObject? Load(string path, Type type) =>
        assets.TryGetValue(path, out var asset) ? (type.IsInstanceOfType(asset) ? asset : null) : Inner.Load(path, type);

    public EngineObject[] LoadAll(string folder, Type type)
    {
        var found = new List<EngineObject>();
        foreach (var (path, asset) in assets)
        {
            if (path.StartsWith(folder + "/", StringComparison.Ordinal) && type.IsInstanceOfType(asset))
            {
                found.Add(asset);
            }
        }

        // One match is enough to hide the inner provider's whole folder; results are not merged.
        return found.Count > 0 ? [.. found] : Inner.LoadAll(folder, type);
    }

    public SceneFile? FindScene(string name) => Inner.FindScene(name);

    public string? PathOf(EngineObject asset) => Inner.PathOf(asset);

    public void UnloadUnusedAssets() => Inner.UnloadUnusedAssets();
}
