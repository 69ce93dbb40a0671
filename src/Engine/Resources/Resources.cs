using Engine.Core;
using Engine.Transforms;

namespace Engine.Resources;

/// <summary>
/// Built-in resources by path without extension ("Images/Ship", "UI/Buttons/btn_gray"), from
/// <see cref="Application.StreamingAssetsPath"/> unless another provider is set. A missing or unreadable resource
/// gives null and one error line naming the path. Main thread only.
/// </summary>
public static class Resources
{
    private static IResourceProvider? provider;

    /// <summary>The provider in use; a folder provider over the built-in folder by default.</summary>
    public static IResourceProvider Provider
    {
        get => provider ??= new FolderResourceProvider(Application.StreamingAssetsPath);
        set => provider = value;
    }

    /// <summary>The asset at <paramref name="path"/>, of its file's natural type; null when none.</summary>
    public static EngineObject? Load(string path) => Provider.Load(path, typeof(EngineObject));

    /// <summary>The asset at <paramref name="path"/> that is a <paramref name="type"/>; null when none.</summary>
    public static EngineObject? Load(string path, Type type) => Provider.Load(path, type);

    /// <summary>The asset at <paramref name="path"/> that is a <typeparamref name="T"/>; null when none.</summary>
    public static T? Load<T>(string path)
        where T : EngineObject => Provider.Load(path, typeof(T)) as T;

    /// <summary>Every asset of <paramref name="type"/> under <paramref name="folder"/>, in path order.</summary>
    public static EngineObject[] LoadAll(string folder, Type type) => Provider.LoadAll(folder, type);

    /// <summary>Every asset under <paramref name="folder"/>, in path order.</summary>
    public static EngineObject[] LoadAll(string folder) => Provider.LoadAll(folder, typeof(EngineObject));

    /// <summary>Every <typeparamref name="T"/> under <paramref name="folder"/>, in path order.</summary>
    public static T[] LoadAll<T>(string folder)
        where T : EngineObject
    {
        var all = Provider.LoadAll(folder, typeof(T));
        var result = new T[all.Length];
        for (var i = 0; i < all.Length; i++)
        {
            result[i] = (T)all[i];
        }

        return result;
    }

    /// <summary>Starts a load that completes on the next frame (through the main-thread queue).</summary>
    public static ResourceRequest LoadAsync(string path) => LoadAsync<EngineObject>(path);

    /// <summary>Starts a load of a <paramref name="type"/> that completes on the next frame.</summary>
    public static ResourceRequest LoadAsync(string path, Type type)
    {
        var request = new ResourceRequest(path, type);
        MainThread.Post(() => Complete(request));
        return request;
    }

    /// <summary>Starts a load of a <typeparamref name="T"/> that completes on the next frame.</summary>
    public static ResourceRequest LoadAsync<T>(string path)
        where T : EngineObject => LoadAsync(path, typeof(T));

    /// <summary>Every live component of <typeparamref name="T"/>, on inactive objects too.</summary>
    public static T[] FindObjectsOfTypeAll<T>()
        where T : EngineObject
    {
        var all = EngineObject.FindObjectsOfTypeAll(typeof(T));
        var result = new T[all.Length];
        for (var i = 0; i < all.Length; i++)
        {
            result[i] = (T)(EngineObject)all[i];
        }

        return result;
    }

    /// <summary>Every live component of that type, on inactive objects too.</summary>
    public static Component[] FindObjectsOfTypeAll(Type type) => EngineObject.FindObjectsOfTypeAll(type);

    /// <summary>Forgets cached assets nothing holds any more; assets still in use stay shared.</summary>
    public static void UnloadUnusedAssets() => Provider.UnloadUnusedAssets();

    /// <summary>The built-in path an asset was loaded from, or null.</summary>
    public static string? PathOf(EngineObject asset) => Provider.PathOf(asset);

    /// <summary>Drops the provider, so the next use indexes the built-in folder again.</summary>
    public static void Reset() => provider = null;

    /// <summary>An asset for a stored member of <paramref name="type"/>: a transform member takes a template's root transform.</summary>
    internal static EngineObject? LoadForMember(IResourceProvider from, string path, Type type) =>
        type == typeof(Transform) ? (from.Load(path, typeof(SceneObject)) as SceneObject)?.Transform : from.Load(path, type);

    private static void Complete(ResourceRequest request)
    {
        EngineObject? asset = null;
        try
        {
            asset = Provider.Load(request.Path, request.Type);
        }
        catch (Exception e)
        {
            // A load that fails still completes, with nothing.
            Log.Exception(e, "built-in load of " + request.Path);
        }

        request.Complete(asset);
    }
}
