using Engine.Core;

namespace Engine.Resources;

/// <summary>Fills a loaded scene from a scene stored in a loaded bundle, when one holds it.</summary>
public static class BundleScenes
{
    /// <summary>True when a loaded bundle (newest first) held the scene and its objects were built into <paramref name="scene"/>.</summary>
    public static bool TryFill(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var loaded = ResourceBundle.Loaded;
        for (var i = loaded.Count - 1; i >= 0; i--)
        {
            var bundle = loaded[i];
            if (bundle.ReadScene(scene.Name) is not { } json)
            {
                continue;
            }

            try
            {
                ObjectFileReader.Read(json, bundle.Source + ":" + scene.Name, name => new SceneObject(name), (p, t) => ResourceBundle.AssetResolver(p, t) as EngineObject);
            }
            catch (StoredValueException e)
            {
                Log.Error($"scene {scene.Name} in bundle {bundle.Source} is damaged: {e.Message}");
            }

            return true;
        }

        return false;
    }
}
