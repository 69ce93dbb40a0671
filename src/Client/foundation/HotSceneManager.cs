/*
 * Loads scenes by name so that a bundled scene can replace a built-in one. Both entry points run
 * PrepareScene before SceneManager.LoadScene: it hooks FillScene into SceneManager.SceneContent,
 * then loads the bundle listed for the scene when updates are on. FillScene tries BundleScenes
 * first and otherwise calls the handler that was there before the hook.
 */
using Engine.Core;
using Engine.Resources;

namespace Client.Foundation;

/// <summary>Loads a scene after loading its installed scene bundle (and that bundle's dependencies). Main thread only.</summary>
public static class HotSceneManager
{
    private static Action<Scene>? builtInContent;
    private static Action<Scene>? installed;

    public static void LoadScene(string sceneName) => LoadScene(sceneName, LoadSceneMode.Single);

    public static void LoadScene(string sceneName, LoadSceneMode mode)
    {
        PrepareScene(sceneName, mode);
        SceneManager.LoadScene(sceneName);
    }

    public static SceneLoadOperation LoadSceneAsync(string sceneName) => LoadSceneAsync(sceneName, LoadSceneMode.Single);

    public static SceneLoadOperation LoadSceneAsync(string sceneName, LoadSceneMode mode)
    {
        PrepareScene(sceneName, mode);
        var operation = new SceneLoadOperation(sceneName);
        SceneManager.LoadScene(sceneName);
        return operation;
    }

    private static void PrepareScene(string sceneName, LoadSceneMode mode)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        // The mode only triggers this warning; it is not passed on to SceneManager.
        if (mode == LoadSceneMode.Additive)
        {
            Log.Warning($"additive scene loads are not supported by the engine; {sceneName} loads as a single scene");
        }

        InstallBundleScenes();
        if (HotDataContext.IsHotUpdate && HotDataContext.Instance.GetSceneVerData(sceneName) is { } entry)
        {
            // The result is not checked: a scene that BundleScenes cannot fill falls to the
            // earlier handler.
            AssetBundleManager.Instance.Load(entry.name);
        }
    }

    // Scenes held by loaded bundles come first; the built-in scene files serve the rest.
    private static void InstallBundleScenes()
    {
        // Without this check a second call would store FillScene as its own fallback, and an
        // unbundled scene would recurse endlessly. If other code has replaced the handler, that
        // one becomes the new fallback.
        if (installed is not null && SceneManager.SceneContent == installed)
        {
            return;
        }

        builtInContent = SceneManager.SceneContent;
        installed = FillScene;
        SceneManager.SceneContent = installed;
    }

    private static void FillScene(Scene scene)
    {
        if (!BundleScenes.TryFill(scene))
        {
            builtInContent?.Invoke(scene);
        }
    }
}
