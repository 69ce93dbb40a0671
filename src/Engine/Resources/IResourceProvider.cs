using Engine.Core;

namespace Engine.Resources;

/// <summary>Where <see cref="Resources"/> finds built-in assets. Main thread only.</summary>
public interface IResourceProvider
{
    /// <summary>The asset at <paramref name="path"/> (no extension) that is a <paramref name="type"/> (<see cref="EngineObject"/>: any); null (logged) when none.</summary>
    EngineObject? Load(string path, Type type);

    /// <summary>Every asset of <paramref name="type"/> under <paramref name="folder"/> (or inside the file it names), in path order.</summary>
    EngineObject[] LoadAll(string folder, Type type);

    /// <summary>The scene file data for scene <paramref name="name"/>, or null when there is no such scene.</summary>
    SceneFile? FindScene(string name);

    /// <summary>The path an asset was loaded from, or null.</summary>
    string? PathOf(EngineObject asset);

    /// <summary>Forgets cached assets that nothing holds any more.</summary>
    void UnloadUnusedAssets();
}
