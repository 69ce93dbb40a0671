using Engine.Core;

namespace Engine.Resources;

/// <summary>Builds a loaded scene's objects from the built-in scene file of the same name, when there is one.</summary>
public static class SceneFiles
{
    /// <summary>Fills <paramref name="scene"/> (the active scene) from its file; a scene without a file stays empty.</summary>
    public static void Fill(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var file = Resources.Provider.FindScene(scene.Name);
        if (file == null)
        {
            return;
        }

        if (scene != SceneManager.ActiveScene)
        {
            throw new InvalidOperationException("scene files fill the active scene");
        }

        try
        {
            ObjectFileReader.Read(file.Json, file.Path, name => new SceneObject(name), (path, type) => Resources.Provider.Load(path, type));
        }
        catch (StoredValueException e)
        {
            Log.Error($"Built-in scene \"{file.Path}\" is damaged: {e.Message}");
        }
    }
}
