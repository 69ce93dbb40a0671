using System.Collections;
using System.Security.Cryptography;
using Engine.Core;
using Engine.Resources;

namespace Client.Foundation;

/// <summary>
/// Loads installed bundles with everything they depend on, at once or step by step through file fetches; keeps
/// them cached by bundle path, shares one pending load among everyone asking for a bundle, and pumps the built-in
/// asynchronous loads that <see cref="HotResources"/> starts. Lives on its own kept scene object. Main thread only.
/// </summary>
public sealed class AssetBundleManager : Component
{
    /// <summary>The manifest bundle's path and the name of its manifest asset.</summary>
    public const string ManifestPath = HotDataContext.Assetbundles + "/" + HotDataContext.Assetbundles;
    public const string ManifestAssetName = "AssetBundleManifest";

    private static AssetBundleManager? m_s_instance;

    private readonly Dictionary<string, ResourceBundle?> cacheAbDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PendingLoad> downTempDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LoadSwitch> dicLoadSwitch = new(StringComparer.Ordinal);
    private readonly Dictionary<ResourceRequest, Action<EngineObject?>> m_ResourceRequest = [];
    private readonly List<ResourceRequest> tempDelList = [];
    private BundleManifest? m_AssetBundleManifest;
    private bool manifestUnreadable;
    private Action<int>? asyncLoadUpdate;
    private bool isDone = true;

    /// <summary>The one manager; made on a new kept scene object "AssetBundleManager" when none is alive.</summary>
    public static AssetBundleManager Instance
    {
        get
        {
            if (IsNone(m_s_instance))
            {
                var host = new SceneObject(nameof(AssetBundleManager));
                m_s_instance = host.AddComponent<AssetBundleManager>();
                SceneObjectExtension.KeepAcrossScenes(host);
            }

            return m_s_instance!;
        }
    }

    /// <summary>False while a built-in request's callback runs.</summary>
    public bool IsPumpIdle => isDone;

    /// <summary>Loads a bundle (by its path, the index key) and its dependencies at once; none when it gave nothing.</summary>
    public ResourceBundle? Load(string fileName)
    {
        var list = new List<string>();
        DepthRely(LastComponent(fileName), list);
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var path = list[i];
            if (!cacheAbDic.ContainsKey(path))
            {
                cacheAbDic[path] = LoadInstalledBundle(path);
            }
        }

        return cacheAbDic.TryGetValue(fileName, out var ab) ? ab : null;
    }

    /// <summary>
    /// Loads a bundle and its dependencies step by step; <paramref name="callback"/> gets the bundle, or none on
    /// failure or release, and is not called when the load is cancelled through the returned switch.
    /// </summary>
    public LoadSwitch Load(string fileName, Action<ResourceBundle?> callback)
    {
        var list = new List<string>();
        DepthRely(LastComponent(fileName), list);

        // A shut switch belongs to a cancelled load; a new request starts a load of its own.
        if (!dicLoadSwitch.TryGetValue(fileName, out var loadSwitch) || loadSwitch.Shut)
        {
            loadSwitch = new LoadSwitch();
            dicLoadSwitch[fileName] = loadSwitch;
        }

        if (downTempDic.TryGetValue(fileName, out var pending) && pending.Switch == loadSwitch)
        {
            pending.Callbacks.Add(callback);
            return loadSwitch;
        }

        pending = new PendingLoad(loadSwitch);
        pending.Callbacks.Add(callback);
        downTempDic[fileName] = pending;
        StartRoutine(DownLoad(list, fileName, loadSwitch, pending));
        return loadSwitch;
    }

    /// <summary>All dependencies of a bundle name, from the manifest (read once).</summary>
    public string[] GetRelyListAtAbName(string abName)
    {
        if (m_AssetBundleManifest is null)
        {
            // A damaged or missing manifest is read (and logged) once, not again at every load that needs it.
            if (manifestUnreadable)
            {
                return [];
            }

            var bundle = ResourceBundle.LoadFromMemory(LoadByte(ManifestPath), ManifestPath);
            m_AssetBundleManifest = bundle?.LoadAsset<BundleManifest>(ManifestAssetName);
            bundle?.Unload(false);
            if (m_AssetBundleManifest is null)
            {
                manifestUnreadable = true;
                return [];
            }
        }

        return m_AssetBundleManifest.GetAllDependencies(abName);
    }

    /// <summary>Appends the paths of a bundle and of everything it needs, each once, depth first.</summary>
    public void DepthRely(string abName, List<string> relyList)
    {
        relyList.Add(AbNameConvertToFilePath(abName));
        foreach (var dep in GetRelyListAtAbName(abName))
        {
            if (!relyList.Contains(AbNameConvertToFilePath(dep)))
            {
                DepthRely(dep, relyList);
            }
        }
    }

    /// <summary>"Assetbundles/{Resources|Scenes|Ohters}/" + the bundle name.</summary>
    public static string AbNameConvertToFilePath(string abName)
    {
        var folder = abName.StartsWith(HotDataContext.resourcesAbName, StringComparison.Ordinal) ? HotDataContext.ResourcesDirector
            : abName.Contains(HotDataContext.sceneExten, StringComparison.Ordinal) ? HotDataContext.ScenesDirector
            : HotDataContext.OhtersDirector;
        return HotDataContext.Assetbundles + "/" + folder + "/" + abName;
    }

    /// <summary>The plain content of an installed file by index key; none (logged) when the index lacks it.</summary>
    public byte[]? LoadByte(string relativeFilePath)
    {
        if (!HotDataContext.Instance.LevelVersionDic.TryGetValue(relativeFilePath, out var data))
        {
            Log.Error("版本数据信息无法找到:" + relativeFilePath);
            return null;
        }

        return BytesFromVersionData(data);
    }

    /// <summary>Reads an installed file whole, deciphered when flagged; read and cipher errors reach the caller.</summary>
    public byte[] BytesFromVersionData(LevelVersionData levelVersionData)
    {
        var bytes = File.ReadAllBytes(StoredPath(levelVersionData));
        return levelVersionData.IsUseEncryption ? HotDataContext.DecryptBytes(bytes) : bytes;
    }

    /// <summary>The asset of that name and type, else that type's component of the template of that name, else none.</summary>
    public static EngineObject? GetAbObject(ResourceBundle? ab, string fileName, Type type)
    {
        if (ab is null)
        {
            return null;
        }

        var asset = ab.LoadAsset(fileName, type);
        if (asset is not null)
        {
            return asset;
        }

        var template = ab.LoadTemplate(fileName);
        return template is not null && IsComponentType(type) ? template.GetComponent(type) : null;
    }

    /// <summary>All assets of the type, else that type's component of every template; empty for none.</summary>
    public static EngineObject[] GetAbObjectAll(ResourceBundle? ab, Type type)
    {
        if (ab is null)
        {
            return [];
        }

        var assets = ab.LoadAllAssets(type);
        if (assets.Length > 0 || !IsComponentType(type))
        {
            return assets;
        }

        var result = new List<EngineObject>();
        foreach (var template in ab.LoadAllTemplates())
        {
            if (template.GetComponent(type) is { } c)
            {
                result.Add(c);
            }
        }

        return [.. result];
    }

    public static T[] GetAbObjectAll<T>(ResourceBundle? ab)
        where T : class
    {
        var all = GetAbObjectAll(ab, typeof(T));
        var result = new T[all.Length];
        for (var i = 0; i < all.Length; i++)
        {
            result[i] = (T)(object)all[i];
        }

        return result;
    }

    /// <summary>Registers a built-in asynchronous load for the per-frame pump; <paramref name="update"/> replaces the progress callback.</summary>
    public void AddResourcesAsynLoadEvent(ResourceRequest request, Action<EngineObject?> callback, Action<int>? update)
    {
        asyncLoadUpdate = update;
        m_ResourceRequest.TryAdd(request, callback);
    }

    /// <summary>Releases one bundle (by path or by bundle name) or answers its pending load with none.</summary>
    public void Clear(string abName)
    {
        var key = abName.Contains('/', StringComparison.Ordinal) ? abName : AbNameConvertToFilePath(abName);
        if (cacheAbDic.Remove(key, out var ab))
        {
            ab?.Unload(false);
        }
        else if (downTempDic.Remove(key, out var pending))
        {
            Answer(key, pending, null);
        }

        if (dicLoadSwitch.Remove(key, out var loadSwitch))
        {
            loadSwitch.Off();
        }
    }

    /// <summary>Releases every bundle, answers every pending load with none and shuts every switch. The manifest is kept.</summary>
    public void Clears()
    {
        var bundles = cacheAbDic.Values.ToArray();
        cacheAbDic.Clear();
        foreach (var ab in bundles)
        {
            ab?.Unload(false);
        }

        var waiting = downTempDic.ToArray();
        downTempDic.Clear();
        var switches = dicLoadSwitch.Values.ToArray();
        dicLoadSwitch.Clear();
        foreach (var s in switches)
        {
            s.Off();
        }

        foreach (var (name, pending) in waiting)
        {
            Answer(name, pending, null);
        }
    }

    /// <summary>True when a bundle path is in the cache (a load of it was attempted).</summary>
    public bool IsCached(string path) => cacheAbDic.ContainsKey(path);

    protected override void Awake()
    {
        // Templates taken out of bundles find their pictures and sounds through the same loader.
        ResourceBundle.AssetResolver = HotResources.ResolveTemplateAsset;
    }

    protected override void Update()
    {
        if (m_ResourceRequest.Count > 0)
        {
            tempDelList.Clear();
            foreach (var (request, _) in m_ResourceRequest)
            {
                if (request.IsDone)
                {
                    tempDelList.Add(request);
                }
            }

            // Callbacks run after the walk, so one that starts another load does not change the map being walked.
            foreach (var request in tempDelList)
            {
                if (!m_ResourceRequest.Remove(request, out var callback))
                {
                    continue;
                }

                isDone = false;
                try
                {
                    callback(request.Asset);
                }
                catch (Exception e)
                {
                    Log.Exception(e, "built-in load callback of " + request.Path);
                }
                finally
                {
                    isDone = true;
                }
            }

            tempDelList.Clear();
        }

        if (asyncLoadUpdate is { } update)
        {
            try
            {
                update(m_ResourceRequest.Count);
            }
            catch (Exception e)
            {
                Log.Exception(e, "asyncLoadUpdate");
            }
        }
    }

    protected override void OnDestroy()
    {
        if (m_s_instance == this)
        {
            m_s_instance = null;
        }

        // A restart clears the kept objects; the bundles of this cache go with it instead of staying open.
        foreach (var ab in cacheAbDic.Values)
        {
            ab?.Unload(false);
        }

        cacheAbDic.Clear();
    }

    private IEnumerator DownLoad(List<string> fileNameList, string rootFileName, LoadSwitch loadSwitch, PendingLoad own)
    {
        var isDownFinish = false;
        for (var i = fileNameList.Count - 1; i >= 0; i--)
        {
            var path = fileNameList[i];
            if (cacheAbDic.TryGetValue(path, out var cached))
            {
                if (path == rootFileName)
                {
                    ForgetSwitch(rootFileName, loadSwitch);
                    isDownFinish = true;
                    AnswerWaiters(path, cached);
                }

                continue;
            }

            var www = new HotWWW(path);
            yield return www;

            if (loadSwitch.Shut)
            {
                www.Dispose();
                if (downTempDic.TryGetValue(rootFileName, out var p) && p == own)
                {
                    downTempDic.Remove(rootFileName);
                }

                ForgetSwitch(rootFileName, loadSwitch);
                yield break;
            }

            var fetchError = www.error;
            ResourceBundle? bundle = null;
            if (string.IsNullOrEmpty(fetchError))
            {
                try
                {
                    bundle = www.assetBundle;
                }
                catch (CryptographicException e)
                {
                    fetchError = e.Message;
                }
            }

            www.Dispose();
            if (string.IsNullOrEmpty(fetchError))
            {
                // A synchronous load may have filled the path meanwhile: keep one bundle per path.
                if (cacheAbDic.TryGetValue(path, out var already))
                {
                    bundle?.Unload(false);
                    bundle = already;
                }
                else
                {
                    cacheAbDic[path] = bundle;
                }

                if (downTempDic.ContainsKey(path))
                {
                    if (path == rootFileName)
                    {
                        ForgetSwitch(rootFileName, loadSwitch);
                        isDownFinish = true;
                    }

                    AnswerWaiters(path, bundle);
                }
            }
            else
            {
                Log.Error(path + " 热加载失败:" + fetchError);
                if (downTempDic.ContainsKey(path))
                {
                    AnswerWaiters(path, null);
                }

                if (path == rootFileName)
                {
                    ForgetSwitch(rootFileName, loadSwitch);
                    isDownFinish = true;
                }
            }
        }

        if (!isDownFinish && downTempDic.ContainsKey(rootFileName))
        {
            AnswerWaiters(rootFileName, null);
        }
    }

    private void AnswerWaiters(string path, ResourceBundle? bundle)
    {
        if (downTempDic.Remove(path, out var pending))
        {
            Answer(path, pending, bundle);
        }
    }

    private static void Answer(string path, PendingLoad pending, ResourceBundle? bundle)
    {
        // One waiter that throws must not leave the others unanswered.
        foreach (var callback in pending.Callbacks)
        {
            try
            {
                callback(bundle);
            }
            catch (Exception e)
            {
                Log.Exception(e, "bundle load callback of " + path);
            }
        }
    }

    private void ForgetSwitch(string rootFileName, LoadSwitch loadSwitch)
    {
        if (dicLoadSwitch.TryGetValue(rootFileName, out var s) && s == loadSwitch)
        {
            dicLoadSwitch.Remove(rootFileName);
        }
    }

    private ResourceBundle? LoadInstalledBundle(string path)
    {
        if (!HotDataContext.Instance.LevelVersionDic.TryGetValue(path, out var data))
        {
            Log.Error("版本数据信息无法找到:" + path);
            return null;
        }

        if (data.IsUseEncryption)
        {
            return ResourceBundle.LoadFromMemory(BytesFromVersionData(data), path);
        }

        // A plain bundle is opened in place: only its table and the assets asked for are read.
        var stored = StoredPath(data);
        return File.Exists(stored)
            ? ResourceBundle.LoadFromFile(stored)
            : throw new FileNotFoundException("installed file is missing: " + stored, stored);
    }

    private static string StoredPath(LevelVersionData data) =>
        InstalledPath.Combine(HotDataContext.FileReadPath, data.RealName)
        ?? throw new IOException($"refused installed path {data.RealName}: outside {HotDataContext.FileReadPath}");

    private static string LastComponent(string path) => path[(path.LastIndexOf('/') + 1)..];

    private static bool IsComponentType(Type type) => typeof(Component).IsAssignableFrom(type) || type.IsInterface;

    private sealed class PendingLoad(LoadSwitch loadSwitch)
    {
        public LoadSwitch Switch { get; } = loadSwitch;

        public List<Action<ResourceBundle?>> Callbacks { get; } = [];
    }
}
