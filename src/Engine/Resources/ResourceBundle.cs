using Engine.Audio;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Resources;

/// <summary>
/// A loaded bundle: assets taken out by name and type, decoded on first request and shared after that.
/// A bundle opened from a file keeps the file open and reads only the assets asked for. Main thread only.
/// </summary>
public sealed class ResourceBundle : EngineObject
{
    /// <summary>Ending of the name of a picture's sheet entry ("Soldiers.sheet" cuts the picture "Soldiers").</summary>
    public const string SheetSuffix = ".sheet";

    private static readonly List<ResourceBundle> LoadedList = [];
    private readonly BundleArchive archive;
    private readonly Dictionary<string, EngineObject?> decoded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Sprite>> sheets = new(StringComparer.Ordinal);
    private Dictionary<string, Sprite>? sheetSprites;

    private ResourceBundle(BundleArchive archive)
    {
        this.archive = archive;
        Name = Path.GetFileName(archive.Source);
        LoadedList.Add(this);
    }

    /// <summary>Resolves the {"asset": path} references of templates taken from bundles; the built-in resources by default.</summary>
    public static Func<string, Type, EngineObject?> AssetResolver { get; set; } = Resources.Load;

    /// <summary>The bundles loaded and not yet unloaded, oldest first.</summary>
    public static IReadOnlyList<ResourceBundle> Loaded => LoadedList;

    /// <summary>Where the bundle came from.</summary>
    public string Source => archive.Source;

    public bool IsUnloaded { get; private set; }

    /// <summary>Opens a bundle file; null (an error naming the file is logged) when it is missing or damaged.</summary>
    public static ResourceBundle? LoadFromFile(string path)
    {
        try
        {
            return new ResourceBundle(BundleArchive.OpenFile(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"bundle {path} could not be loaded: {e.Message}");
            return null;
        }
    }

    /// <summary>A bundle from bytes in memory (kept, not copied); null (logged) for missing or damaged bytes.</summary>
    public static ResourceBundle? LoadFromMemory(byte[]? bytes, string source)
    {
        if (bytes is null)
        {
            Log.Error($"bundle {source} could not be loaded: no bytes");
            return null;
        }

        try
        {
            return new ResourceBundle(BundleArchive.FromMemory(bytes, source));
        }
        catch (InvalidDataException e)
        {
            Log.Error($"bundle {source} could not be loaded: {e.Message}");
            return null;
        }
    }

    /// <summary>Names of every asset in stored order.</summary>
    public string[] GetAllAssetNames()
    {
        var names = new string[archive.Entries.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = archive.Entries[i].Name;
        }

        return names;
    }

    public bool Contains(string name) => archive.Contains(name);

    /// <summary>The asset of that name, any type; null when absent or undecodable.</summary>
    public EngineObject? LoadAsset(string name) => LoadAsset<EngineObject>(name);

    public T? LoadAsset<T>(string name)
        where T : class => LoadAsset(name, typeof(T)) as T;

    /// <summary>
    /// The asset of that name that is a <paramref name="type"/>; a picture serves as a texture or a whole sprite, and
    /// a sprite of a picture's sheet is found by its own name.
    /// </summary>
    public EngineObject? LoadAsset(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (IsUnloaded)
        {
            return null;
        }

        if (!archive.TryGetEntry(name, out var entry))
        {
            return type.IsAssignableFrom(typeof(Sprite)) ? SheetSprite(name) : null;
        }

        if (entry.Kind == BundleAssetKind.Texture && type == typeof(Sprite))
        {
            return LoadSprite(entry);
        }

        if (entry.Kind == BundleAssetKind.Data)
        {
            // A data asset's own type is in the file: decode, then check.
            var data = Decode(entry);
            return type.IsInstanceOfType(data) ? data : null;
        }

        return type.IsAssignableFrom(NaturalType(entry.Kind)) ? Decode(entry) : null;
    }

    /// <summary>All assets that are a <paramref name="type"/>, in stored order; as sprites, a picture with a sheet gives the sheet's sprites.</summary>
    public EngineObject[] LoadAllAssets(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var result = new List<EngineObject>();
        foreach (var entry in archive.Entries)
        {
            if (entry.Kind == BundleAssetKind.Texture && type == typeof(Sprite) && SpritesOf(entry) is { } cut)
            {
                result.AddRange(cut);
            }
            else if (LoadAsset(entry.Name, type) is { } asset)
            {
                result.Add(asset);
            }
        }

        return [.. result];
    }

    /// <summary>The scene-object template of that name, or null.</summary>
    public SceneObject? LoadTemplate(string name) => LoadAsset<SceneObject>(name);

    /// <summary>Every scene-object template in stored order.</summary>
    public SceneObject[] LoadAllTemplates()
    {
        var result = new List<SceneObject>();
        foreach (var entry in archive.Entries)
        {
            if (entry.Kind == BundleAssetKind.Template && Decode(entry) is SceneObject so)
            {
                result.Add(so);
            }
        }

        return [.. result];
    }

    /// <summary>The scene data stored under a name, or null.</summary>
    public byte[]? ReadScene(string name)
    {
        if (IsUnloaded || !archive.TryGetEntry(name, out var entry) || entry.Kind != BundleAssetKind.Scene)
        {
            return null;
        }

        return ReadBytes(entry);
    }

    /// <summary>Names of the scenes the bundle holds.</summary>
    public IEnumerable<string> SceneNames()
    {
        foreach (var entry in archive.Entries)
        {
            if (entry.Kind == BundleAssetKind.Scene)
            {
                yield return entry.Name;
            }
        }
    }

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> the assets taken out are destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded)
        {
            return;
        }

        IsUnloaded = true;
        LoadedList.Remove(this);
        archive.Dispose();
        if (unloadAllLoadedObjects)
        {
            foreach (var obj in decoded.Values)
            {
                if (!IsNone(obj))
                {
                    DestroyImmediate(obj!);
                }
            }
        }

        decoded.Clear();
        sprites.Clear();
        sheets.Clear();
        sheetSprites = null;
        DestroyImmediate(this);
    }

    private static Type NaturalType(BundleAssetKind kind) => kind switch
    {
        BundleAssetKind.Texture => typeof(Texture2D),
        BundleAssetKind.AudioClip => typeof(AudioClip),
        BundleAssetKind.Text or BundleAssetKind.Bytes => typeof(TextAsset),
        BundleAssetKind.Template => typeof(SceneObject),
        BundleAssetKind.Manifest => typeof(BundleManifest),
        BundleAssetKind.Data => typeof(DataAsset),
        _ => typeof(void),
    };

    private Sprite? LoadSprite(in BundleEntry entry)
    {
        if (sprites.TryGetValue(entry.Name, out var sprite))
        {
            return sprite;
        }

        if (Decode(entry) is not Texture2D texture)
        {
            return null;
        }

        sprite = Sprite.Create(texture);
        sprite.Name = entry.Name;
        sprites[entry.Name] = sprite;
        return sprite;
    }

    // The sprites the sheet beside a picture cuts from it; null when the picture has no sheet.
    private List<Sprite>? SpritesOf(in BundleEntry picture)
    {
        if (sheets.TryGetValue(picture.Name, out var cut))
        {
            return cut;
        }

        if (!archive.TryGetEntry(picture.Name + SheetSuffix, out var sheet) || sheet.Kind != BundleAssetKind.SpriteSheet)
        {
            return null;
        }

        cut = Decode(picture) is Texture2D texture && ReadBytes(sheet) is { } json
            ? SpriteSheet.Parse(json, texture, Source + ":" + sheet.Name)
            : [];
        sheets[picture.Name] = cut;
        return cut;
    }

    // A sprite of any sheet of the bundle by its own name; the sheets are cut on the first such request.
    private Sprite? SheetSprite(string name)
    {
        if (sheetSprites is null)
        {
            sheetSprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            foreach (var entry in archive.Entries)
            {
                if (entry.Kind == BundleAssetKind.Texture && SpritesOf(entry) is { } cut)
                {
                    foreach (var sprite in cut)
                    {
                        sheetSprites.TryAdd(sprite.Name, sprite);
                    }
                }
            }
        }

        return sheetSprites.GetValueOrDefault(name);
    }

    private EngineObject? Decode(in BundleEntry entry)
    {
        if (decoded.TryGetValue(entry.Name, out var cached))
        {
            return cached;
        }

        var bytes = ReadBytes(entry);
        EngineObject? result = null;
        if (bytes is not null)
        {
            var label = Source + ":" + entry.Name;
            try
            {
                result = entry.Kind switch
                {
                    BundleAssetKind.Texture => Named(Texture2D.Decode(bytes, label), entry.Name),
                    BundleAssetKind.AudioClip => Named(AudioClip.Decode(bytes, label), entry.Name),
                    BundleAssetKind.Text or BundleAssetKind.Bytes => new TextAsset(entry.Name, bytes),
                    BundleAssetKind.Template => ReadTemplate(bytes, label),
                    BundleAssetKind.Manifest => BundleManifest.Parse(bytes, label),
                    BundleAssetKind.Data => DataAssetFile.Read(bytes, entry.Name, "bundle data asset " + Source, ResolverContext.Instance),
                    _ => null,
                };
            }
            catch (Exception e) when (e is InvalidDataException or StoredValueException)
            {
                Log.Error($"bundle asset {label} could not be decoded: {e.Message}");
            }
        }

        decoded[entry.Name] = result;
        return result;
    }

    private byte[]? ReadBytes(in BundleEntry entry)
    {
        try
        {
            return archive.Read(entry);
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            Log.Error($"bundle asset {Source}:{entry.Name} could not be read: {e.Message}");
            return null;
        }
    }

    private static SceneObject? ReadTemplate(byte[] json, string label)
    {
        var roots = ObjectFileReader.Read(json, label, SceneObject.CreateTemplate, (p, t) => AssetResolver(p, t) as EngineObject);
        return roots.Count > 0 ? roots[0] : null;
    }

    private static Texture2D? Named(Texture2D? texture, string name)
    {
        if (texture is not null)
        {
            texture.Name = name;
        }

        return texture;
    }

    private static AudioClip? Named(AudioClip? clip, string name)
    {
        if (clip is not null)
        {
            clip.Name = name;
        }

        return clip;
    }

    private sealed class ResolverContext : IStoredValueReadContext
    {
        public static readonly ResolverContext Instance = new();

        public EngineObject? ResolveReference(int id, Type type) => null;

        public EngineObject? LoadAsset(string path, Type type) => AssetResolver(path, type);
    }
}
