using Engine.Core;

namespace Engine.Resources;

/// <summary>Builds a loaded scene's objects from the built-in scene file of the same name, when there is one.</summary>
public static class SceneFiles
{
    /// <summary>Fills <paramref name="scene"/> (the active scene) from its file; a scene without a file stays empty.</summary>
    public static void Fill(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene != SceneManager.ActiveScene)
        {
            throw new InvalidOperationException("scene files fill the active scene");
        }

        Build(scene.Name);
    }

    /// <summary>Adds the objects of the built-in scene <paramref name="name"/> to the active scene now; false (logged) when there is none.</summary>
    public static bool Load(string name)
    {
        if (Build(name))
        {
            return true;
        }

        Log.Error($"Built-in scene not found: \"{name}\"");
        return false;
    }

    private static bool Build(string name)
    {
        var file = Resources.Provider.FindScene(name);
        if (file == null)
        {
            return false;
        }

        try
        {
            ObjectFileReader.Read(file.Json, file.Path, n => new SceneObject(n), (path, type) => Resources.LoadForMember(Resources.Provider, path, type));
        }
        catch (StoredValueException e)
        {
            Log.Error($"Built-in scene \"{file.Path}\" is damaged: {e.Message}");
        }

        return true;
    }
}
