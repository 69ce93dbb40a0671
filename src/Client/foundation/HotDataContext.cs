using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Xml;
using Engine.Core;

namespace Client.Foundation;

/// <summary>
/// The installed-file index read from "LevelVersion.xml", with the lookup tables derived from it (by logical path,
/// resource prefix, folder and scene name), the folder paths and the switch that says whether installed files are
/// used at all. Main thread only; the folder paths and each entry's <see cref="LevelVersionData.RealName"/> may be
/// read from other threads once computed.
/// </summary>
public sealed class HotDataContext
{
    public const int keyLength = EncryptedFile.TrailerLength;
    public const string HotDirector = "HotUpdate";
    public const string Assetbundles = "Assetbundles";
    public const string ResourcesDirector = "Resources";
    public const string ScenesDirector = "Scenes";
    public const string OhtersDirector = "Ohters";
    public const string resourcesAbName = "assets.resources.";

    /// <summary>The file extension of scenes in this engine; scene bundles end with "_" + it + ".ab".</summary>
    public const string SceneFileExtension = "scene";
    public const string sceneExten = "_" + SceneFileExtension + ".ab";

    /// <summary>File name of the version list.</summary>
    public const string VersionListName = "LevelVersion.xml";

    private const string PrefixMarker = Assetbundles + "/" + ResourcesDirector + "/" + resourcesAbName;

    private static HotDataContext? _instance;
    private static string? s_m_streamingReadPath;
    private static string? s_m_wwwPersistentReadPath;
    private static string? m_FileReadPath;

    private readonly Dictionary<string, List<LevelVersionData>> dicResourcesList;
    private Dictionary<string, List<LevelVersionData>>? dicResourcesAbPrefixContains;
    private Dictionary<string, LevelVersionData>? m_dicSceneNameAndVerData;
    private Dictionary<string, LevelVersionData>? m_LevelVersionDic;

    private HotDataContext()
    {
        dicResourcesList = new Dictionary<string, List<LevelVersionData>>(StringComparer.Ordinal);
        try
        {
            _ = LevelVersionDic;
            _ = dicSceneNameAndVerData;
            InitResAbPrefixContains();
            InitResourcesList();
        }
        catch (Exception e) when (e is XmlException or FormatException or IOException or UnauthorizedAccessException)
        {
            // A damaged list (an interrupted write, a bad download) must not break every later resource read:
            // serve the built-in resources until the update pipeline installs a good one.
            Log.Error($"{VersionListName} in {FileReadPath} is damaged and is read as empty: {e.Message}");
            m_LevelVersionDic = new Dictionary<string, LevelVersionData>(StringComparer.Ordinal);
            m_dicSceneNameAndVerData = new Dictionary<string, LevelVersionData>(StringComparer.Ordinal);
            dicResourcesAbPrefixContains = new Dictionary<string, List<LevelVersionData>>(StringComparer.Ordinal);
            dicResourcesList.Clear();
        }
    }

    /// <summary>The current index, built from the installed version list on first read. Writing none drops it.</summary>
    [AllowNull]
    public static HotDataContext Instance
    {
        get => _instance ??= new HotDataContext();
        set
        {
            _instance = value;
            HotWWW.DropAddressCaches();
        }
    }

    /// <summary>Use installed files; when false every load and fetch goes to the built-in copy.</summary>
    public static bool IsHotUpdate { get; set; }

    /// <summary>"{persistent}/HotUpdate/": where installed files and the version list are stored.</summary>
    public static string FileReadPath =>
        m_FileReadPath ??= string.Format(CultureInfo.InvariantCulture, "{0}/{1}/", Application.PersistentDataPath, HotDirector);

    /// <summary>"{streaming}/HotUpdate": the built-in copy of the tree.</summary>
    public static string streamingReadPath =>
        s_m_streamingReadPath ??= string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Application.StreamingAssetsPath, HotDirector);

    /// <summary>"file://{persistent}/HotUpdate": the installed folder as a URL.</summary>
    public static string wwwPersistentReadPath =>
        s_m_wwwPersistentReadPath ??= string.Format(CultureInfo.InvariantCulture, "file://{0}/{1}", Application.PersistentDataPath, HotDirector);

    public static string wwwReadPath => IsHotUpdate ? wwwPersistentReadPath : streamingReadPath;

    /// <summary>The installed-file index by index key (name without leading separators).</summary>
    public Dictionary<string, LevelVersionData> LevelVersionDic => m_LevelVersionDic ??= ReadInstalledList();

    /// <summary>Scene bundles by scene key.</summary>
    public Dictionary<string, LevelVersionData> dicSceneNameAndVerData => m_dicSceneNameAndVerData ??= BuildSceneMap(LevelVersionDic);

    /// <summary>The bundles holding one resource; never null (an empty list for an unknown key).</summary>
    public List<LevelVersionData> ResouscesAbPrefixContains(string prefixName)
    {
        InitResAbPrefixContains();
        return dicResourcesAbPrefixContains!.TryGetValue(prefixName, out var list) ? list : [];
    }

    /// <summary>The bundles of one resource folder, or null.</summary>
    public List<LevelVersionData>? ResourcesDirectorData(string resAbName) =>
        dicResourcesList.TryGetValue(resAbName, out var list) ? list : null;

    /// <summary>The scene bundle of a scene name (lower-cased before the lookup), or null.</summary>
    public LevelVersionData? GetSceneVerData(string sceneName) =>
        dicSceneNameAndVerData.TryGetValue(sceneName.ToLowerInvariant(), out var data) ? data : null;

    /// <summary>Builds the prefix map; does nothing when it exists.</summary>
    public void InitResAbPrefixContains()
    {
        if (dicResourcesAbPrefixContains is not null)
        {
            return;
        }

        var map = new Dictionary<string, List<LevelVersionData>>(StringComparer.Ordinal);
        foreach (var (key, entry) in LevelVersionDic)
        {
            if (!key.Contains(PrefixMarker, StringComparison.Ordinal))
            {
                continue;
            }

            var last = LastComponent(key).Replace(resourcesAbName, "", StringComparison.Ordinal);
            var cut = last.LastIndexOf('_');
            if (cut < 0)
            {
                Log.Warning($"{VersionListName}: resources bundle {key} has no '_' before its tag and is left out of the prefix map");
                continue;
            }

            AddTo(map, last[..cut], entry);
        }

        dicResourcesAbPrefixContains = map;
    }

    /// <summary>Builds the folder map.</summary>
    public void InitResourcesList()
    {
        foreach (var (key, entry) in LevelVersionDic)
        {
            if (!key.Contains(PrefixMarker, StringComparison.Ordinal))
            {
                continue;
            }

            var last = LastComponent(key).Replace(resourcesAbName, "", StringComparison.Ordinal);
            var dot = last.LastIndexOf('.');
            if (dot >= 0)
            {
                last = last[..dot];
            }

            dot = last.LastIndexOf('.');
            AddTo(dicResourcesList, dot >= 0 ? last[..dot] : "", entry);
        }
    }

    /// <summary>
    /// A new index map from the text of a version list. Malformed XML, a missing attribute, a bad number or flag and
    /// a key listed twice throw; an entry with a refused name or md5 name is logged and left out.
    /// </summary>
    public static Dictionary<string, LevelVersionData> ParseVersionXML(string versionXMLText)
    {
        var map = new Dictionary<string, LevelVersionData>(StringComparer.Ordinal);
        foreach (var element in LevelElements(versionXMLText))
        {
            var entry = ReadEntry(element);
            if (!IsAcceptable(entry))
            {
                continue;
            }

            var key = entry.name.TrimStart('/', '\\');
            if (!map.TryAdd(key, entry))
            {
                throw new FormatException($"{VersionListName} lists {key} twice");
            }
        }

        return map;
    }

    /// <summary>The entries of the asked names (exact match, leading separators kept), null where the list lacks one.</summary>
    public static LevelVersionData?[] GetVersionData(string versionXMLText, string[] fileName)
    {
        var result = new LevelVersionData?[fileName.Length];
        var open = fileName.Length;
        foreach (var element in LevelElements(versionXMLText))
        {
            if (open == 0)
            {
                break;
            }

            var elementName = Attribute(element, "name");
            for (var i = 0; i < fileName.Length; i++)
            {
                if (result[i] is null && string.Equals(fileName[i], elementName, StringComparison.Ordinal))
                {
                    var entry = ReadEntry(element);
                    if (!IsAcceptable(entry))
                    {
                        break;
                    }

                    result[i] = entry;
                    open--;
                }
            }
        }

        return result;
    }

    /// <summary>The plain content of an encrypted resource file given whole.</summary>
    public static byte[] DecryptBytes(byte[] bytes) => EncryptedFile.Decrypt(bytes);

    /// <summary>The bytes of one file of the built-in copy, deciphered when the built-in list flags it; null on any miss.</summary>
    public static byte[]? LoadStreamingByte(string hotPath)
    {
        var root = Application.StreamingAssetsPath + "/" + HotDirector;
        var direct = InstalledPath.Combine(root, hotPath);
        if (direct is null)
        {
            Log.Error($"refused built-in path {hotPath}: {InstalledPath.CheckRelative(hotPath) ?? "outside the folder"}");
            return null;
        }

        if (File.Exists(direct))
        {
            return File.ReadAllBytes(direct);
        }

        var listPath = root + "/" + VersionListName;
        if (!File.Exists(listPath))
        {
            return null;
        }

        LevelVersionData? entry;
        try
        {
            entry = GetVersionData(File.ReadAllText(listPath), [hotPath])[0];
        }
        catch (Exception e) when (e is XmlException or FormatException)
        {
            Log.Error($"built-in {VersionListName} is damaged: {e.Message}");
            return null;
        }

        if (entry is null)
        {
            return null;
        }

        var stored = InstalledPath.Combine(streamingReadPath.Replace("file://", "", StringComparison.Ordinal), entry.RealName);
        if (stored is null || !File.Exists(stored))
        {
            return null;
        }

        var bytes = File.ReadAllBytes(stored);
        return entry.IsUseEncryption ? DecryptBytes(bytes) : bytes;
    }

    /// <summary>Forgets the cached folder paths, for a host whose folder settings changed after first use.</summary>
    public static void ResetPathCaches()
    {
        s_m_streamingReadPath = null;
        s_m_wwwPersistentReadPath = null;
        m_FileReadPath = null;
    }

    private static Dictionary<string, LevelVersionData> ReadInstalledList()
    {
        var path = FileReadPath + VersionListName;
        return File.Exists(path)
            ? ParseVersionXML(File.ReadAllText(path))
            : new Dictionary<string, LevelVersionData>(StringComparer.Ordinal);
    }

    private static Dictionary<string, LevelVersionData> BuildSceneMap(Dictionary<string, LevelVersionData> index)
    {
        var map = new Dictionary<string, LevelVersionData>(StringComparer.Ordinal);
        foreach (var entry in index.Values)
        {
            if (!entry.name.EndsWith(sceneExten, StringComparison.Ordinal))
            {
                continue;
            }

            var last = LastComponent(entry.name[..^sceneExten.Length]);
            var key = last[(last.LastIndexOf('.') + 1)..];
            if (!map.TryAdd(key, entry))
            {
                throw new FormatException($"{VersionListName} lists two scene bundles for scene {key}");
            }
        }

        return map;
    }

    private static IEnumerable<XmlElement> LevelElements(string text)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        var doc = new XmlDocument { XmlResolver = null };
        using (var reader = XmlReader.Create(new StringReader(text), settings))
        {
            doc.Load(reader);
        }

        if (doc.DocumentElement is not { } root)
        {
            yield break;
        }

        foreach (XmlNode child in root.ChildNodes)
        {
            if (child is XmlElement { Name: "level" } level)
            {
                yield return level;
            }
        }
    }

    private static LevelVersionData ReadEntry(XmlElement e) => new()
    {
        name = Attribute(e, "name"),
        md5 = Attribute(e, "md5"),
        size = int.Parse(Attribute(e, "sizeKB"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture),
        IsUseEncryption = ParseFlag(e, "IsUseEncryption"),
        IsMd5Name = ParseFlag(e, "IsMd5Name"),
        version = e.InnerText.Trim(),
    };

    private static bool ParseFlag(XmlElement e, string attribute)
    {
        var text = Attribute(e, attribute);
        return bool.TryParse(text, out var value)
            ? value
            : throw new FormatException($"{VersionListName}: {attribute}=\"{text}\" is not True or False");
    }

    private static string Attribute(XmlElement e, string attribute) =>
        e.GetAttributeNode(attribute)?.Value.Trim()
        ?? throw new FormatException($"{VersionListName}: a level element has no {attribute} attribute");

    private static bool IsAcceptable(LevelVersionData entry)
    {
        var why = InstalledPath.CheckRelative(entry.name);
        if (why is null && entry.IsMd5Name)
        {
            why = InstalledPath.CheckPlainName(entry.md5) is { } md5Why ? "md5 name: " + md5Why : null;
        }

        if (why is null)
        {
            return true;
        }

        Log.Error($"{VersionListName}: refused entry '{entry.name}' ({why}); nothing is read or written for it");
        return false;
    }

    private static string LastComponent(string path) => path[(path.LastIndexOf('/') + 1)..];

    private static void AddTo(Dictionary<string, List<LevelVersionData>> map, string key, LevelVersionData entry)
    {
        if (!map.TryGetValue(key, out var list))
        {
            list = [];
            map.Add(key, list);
        }

        list.Add(entry);
    }
}
