namespace Engine.Core;

/// <summary>The active scene, scene loads and the objects kept across them. Main thread only.</summary>
public static class SceneManager
{
    public const string FirstSceneName = "Main";
    public const string KeptSceneName = "KeptAcrossSceneLoads";

    private static readonly Dictionary<string, int> Indexes = new(StringComparer.Ordinal) { [FirstSceneName] = 0 };
    private static string? pendingLoad;

    /// <summary>Raised after a scene load has destroyed the previous scene's objects.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>Fills a scene just loaded by <see cref="LoadScene"/> (the built-in scene files by default; null: scenes load empty).</summary>
    public static Action<Scene>? SceneContent { get; set; } = Resources.SceneFiles.Fill;

    /// <summary>The scene new objects are created in.</summary>
    public static Scene ActiveScene { get; private set; } = new(FirstSceneName, 0);

    /// <summary>Holds the objects kept across scene loads.</summary>
    public static Scene KeptScene { get; private set; } = new(KeptSceneName, -1);

    /// <summary>Loads an empty scene of that name at the end of the current frame: every root not kept is destroyed.</summary>
    public static void LoadScene(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        pendingLoad = name;
    }

    /// <summary>Keeps the object's whole root hierarchy alive through scene loads.</summary>
    public static void KeepAcrossSceneLoads(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (EngineObject.IsNone(obj))
        {
            return;
        }

        var root = obj.Transform.Root.SceneObject;
        if (root.Scene is null || root.Scene == KeptScene)
        {
            return;
        }

        root.Scene.RemoveRoot(root);
        KeptScene.AddRoot(root);
        root.SetSceneRecursive(KeptScene);
    }

    /// <summary>Destroys every kept object now (used on restart).</summary>
    public static void ClearKeptObjects()
    {
        var roots = ListPool<SceneObject>.Rent();
        KeptScene.GetRootObjects(roots);
        foreach (var root in roots)
        {
            EngineObject.DestroyImmediate(root);
        }

        ListPool<SceneObject>.Return(roots);
    }

    internal static void Reset()
    {
        pendingLoad = null;
        SceneLoaded = null;
        Indexes.Clear();
        Indexes[FirstSceneName] = 0;
        ActiveScene = new Scene(FirstSceneName, 0);
        KeptScene = new Scene(KeptSceneName, -1);
    }

    internal static void ApplyPendingLoad()
    {
        if (pendingLoad is null)
        {
            return;
        }

        var name = pendingLoad;
        pendingLoad = null;
        var old = ActiveScene;
        if (!Indexes.TryGetValue(name, out var index))
        {
            index = Indexes.Count;
            Indexes[name] = index;
        }

        ActiveScene = new Scene(name, index);
        old.IsLoaded = false;

        var roots = ListPool<SceneObject>.Rent();
        old.GetRootObjects(roots);
        foreach (var root in roots)
        {
            EngineObject.DestroyImmediate(root);
        }

        ListPool<SceneObject>.Return(roots);
        try
        {
            SceneContent?.Invoke(ActiveScene);
        }
        catch (Exception e)
        {
            Log.Exception(e, "scene content of " + name);
        }

        Timing.Time.MarkSceneLoaded();

        try
        {
            SceneLoaded?.Invoke(ActiveScene);
        }
        catch (Exception e)
        {
            Log.Exception(e, "scene loaded handler");
        }
    }
}
