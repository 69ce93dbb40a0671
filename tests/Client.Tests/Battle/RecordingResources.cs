/*
 * Serves assets from an in-memory table, so a test can decide which paths resolve and then read
 * which were asked for.
 */
using Engine.Core;
using Engine.Resources;

namespace Client.Tests.Battle;

/// <summary>A resource provider that records every requested path and answers the ones it was given.</summary>
internal sealed class RecordingResources : IResourceProvider
{
    private readonly Dictionary<string, EngineObject> assets = new(StringComparer.OrdinalIgnoreCase);

    public List<string> Requests { get; } = [];

    public void Add(string path, EngineObject asset) => assets[path] = asset;

    public EngineObject? Load(string path, Type type)
    {
        // Recorded before the lookup, so misses and repeated requests are listed too.
        Requests.Add(path);
        // An asset of the wrong type is answered with null, just like an unknown path.
        return assets.TryGetValue(path, out var asset) && type.IsInstanceOfType(asset) ? asset : null;
    }

    public EngineObject[] LoadAll(string folder, Type type) => [];

    public SceneFile? FindScene(string name) => null;

    public string? PathOf(EngineObject asset) => null;

    public void UnloadUnusedAssets()
    {
    }
}
