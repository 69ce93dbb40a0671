/*
 * Serves built-in assets by turning a path into files through the index, picking the first file
 * whose kind fits the requested type, and decoding it once. Load, LoadAll and the sheet lookups
 * all go through LoadFile, which keeps results in a strong cache keyed by file and result type.
 * UnloadUnusedAssets demotes that cache to weak references, and a later LoadFile takes an asset
 * back from there if something still holds it, so callers keep sharing one instance. Templates and
 * data assets can refer to other assets, which come back into this provider through
 * LoadReferenced. Failures are logged and give null, except in FindScene, which is silent about a
 * bad or unknown name.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Resources;

/// <summary>
/// Built-in assets from a folder tree (the built-in resources folder made by the content build). Each file is read
/// and decoded once and shared until <see cref="UnloadUnusedAssets"/>. Main thread only.
/// </summary>
public sealed class FolderResourceProvider : IResourceProvider
{
    private readonly string root;
    /// <summary>
    /// Strong references. The result type is part of the key because one image file can be cached
    /// twice, as a Texture2D and as a Sprite.
    /// </summary>
    private readonly Dictionary<(string File, Type Type), EngineObject> loaded = [];
    /// <summary>
    /// Assets dropped by UnloadUnusedAssets that may still be in use elsewhere; LoadFile moves an
    /// entry back to the strong cache when it is asked for again.
    /// </summary>
    private readonly Dictionary<(string File, Type Type), WeakReference<EngineObject>> released = [];
    /// <summary>
    /// The table holds its keys weakly, so remembering an asset's path does not keep the asset in
    /// memory.
    /// </summary>
    private readonly ConditionalWeakTable<EngineObject, string> paths = [];
    /// <summary>
    /// Parsed sprites by the full path of the sheet file.
    /// </summary>
    private readonly Dictionary<string, List<Sprite>> sheets = new(StringComparer.Ordinal);
    private ResourceIndex? index;

    public FolderResourceProvider(string root)
    {
        this.root = root;
    }

    /// <summary>The path index, built on first use.</summary>
    public ResourceIndex Index => index ??= new ResourceIndex(root);

    /// <summary>
    /// Files at the path are tried before sheet entries, so a real file hides a sheet sprite with
    /// the same path.
    /// </summary>
    public EngineObject? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var key = Normalize(path);
        if (key == null)
        {
            Log.Error($"Built-in resource path \"{path}\" is not a plain relative path");
            return null;
        }

        var files = Index.Files(key);
        for (var i = 0; i < files.Count; i++)
        {
            if (Accepts(files[i].Kind, type))
            {
                // The first file of a fitting kind decides the result: if it fails to load, null
                // is returned and later files are not tried.
                return LoadFile(key, files[i], type);
            }
        }

        if (SheetEntry(key, type) is { } sprite)
        {
            return sprite;
        }

        Log.Error(files.Count == 0
            ? $"Built-in resource not found: \"{key}\""
            : $"Built-in resource \"{key}\" is not a {type.Name}");
        return null;
    }

    public EngineObject[] LoadAll(string folder, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // An empty folder is allowed here and means the whole tree.
        var key = Normalize(folder, allowEmpty: true);
        if (key == null)
        {
            Log.Error($"Built-in resource path \"{folder}\" is not a plain relative path");
            return [];
        }

        var result = new List<EngineObject>();
        // The added slash keeps the match on whole segments: "ui" gives "ui/", which matches
        // "ui/star" but not "uikit/star" or "ui" itself.
        var prefix = key.Length == 0 ? "" : key + "/";
        foreach (var path in Index.Paths)
        {
            if (!path.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            foreach (var file in Index.Files(path))
            {
                if (Accepts(file.Kind, type) && LoadFile(path, file, type) is { } asset)
                {
                    result.Add(asset);
                    // A path gives at most one asset. Unlike in Load, a file that fails to load
                    // lets the next fitting file at the same path be tried.
                    break;
                }
            }
        }

        // A sprite sheet named directly gives its sprites.
        if (key.Length > 0 && (type == typeof(Sprite) || type == typeof(EngineObject)) && SheetSprites(key) is { } sprites)
        {
            result.AddRange(sprites);
        }

        return [.. result];
    }

    public SceneFile? FindScene(string name)
    {
        var key = Normalize(name);
        if (key == null)
        {
            return null;
        }

        // A full path match wins over the search by file name below.
        var file = FirstOfKind(key, AssetKind.Scene);
        var path = key;
        if (file == null)
        {
            // By plain scene name: the first scene file with that file name, in path order.
            foreach (var p in Index.Paths)
            {
                var slash = p.LastIndexOf('/');
                // Without a slash the index is -1, so the slice starts at 0 and covers the whole
                // path. The slice holds no slash, so a key such as "levels/one" can only be found
                // by its full path.
                if (string.Equals(p[(slash + 1)..], key, StringComparison.OrdinalIgnoreCase) && FirstOfKind(p, AssetKind.Scene) is { } f)
                {
                    file = f;
                    path = p;
                    break;
                }
            }
        }

        if (file == null)
        {
            return null;
        }

        // The path found is passed on, not the name asked for, so a scene found by plain name
        // still carries its full path.
        var bytes = ReadBytes(path, file);
        return bytes == null ? null : new SceneFile(path, bytes);
    }

    public string? PathOf(EngineObject asset) => paths.TryGetValue(asset, out var p) ? p : null;

    public void UnloadUnusedAssets()
    {
        // Every strong entry becomes a weak one first. No collection is forced here, so an asset
        // nobody holds stays reachable through its weak entry until the garbage collector takes
        // it.
        foreach (var (key, asset) in loaded)
        {
            released[key] = new WeakReference<EngineObject>(asset);
        }

        loaded.Clear();
        sheets.Clear();
        var dead = new List<(string, Type)>();
        foreach (var (key, weak) in released)
        {
            // Entries whose asset was collected or destroyed are dropped; the others wait for a
            // later load or a later call.
            if (!weak.TryGetTarget(out var target) || !IsLive(target))
            {
                dead.Add(key);
            }
        }

        foreach (var key in dead)
        {
            released.Remove(key);
        }
    }

    /// <summary>Normalizes a built-in path: '/' separators, no leading '/', no "."/".." segments or drive forms; null when bad.</summary>
    public static string? Normalize(string? path, bool allowEmpty = false)
    {
        if (path == null)
        {
            return null;
        }

        var p = path.Replace('\\', '/').Trim('/');
        if (p.Length == 0)
        {
            return allowEmpty ? p : null;
        }

        return PathSegments.ArePlain(p) ? p : null;
    }

    private static bool Accepts(AssetKind kind, Type type)
    {
        // Scene and sheet files are not assets themselves, so untyped loads pass over them.
        if (type == typeof(EngineObject))
        {
            return kind != AssetKind.Scene && kind != AssetKind.Sheet;
        }

        // Types must match exactly, except for data assets: the file's concrete type is unknown
        // until it is read, so any DataAsset type passes here and LoadFile checks the instance
        // afterwards.
        return kind switch
        {
            AssetKind.Text => type == typeof(TextAsset),
            AssetKind.Image => type == typeof(Texture2D) || type == typeof(Sprite),
            AssetKind.Sound => type == typeof(AudioClip),
            AssetKind.Template => type == typeof(SceneObject),
            AssetKind.Data => typeof(DataAsset).IsAssignableFrom(type),
            _ => false,
        };
    }

    private EngineObject? LoadFile(string path, ResourceFile file, Type type)
    {
        // Untyped loads give each kind's natural asset; data assets are cached once whatever base type was asked for.
        var resultType = type == typeof(EngineObject) || file.Kind == AssetKind.Data ? NaturalType(file.Kind) : type;
        var cacheKey = (file.FullPath, resultType);
        if (!loaded.TryGetValue(cacheKey, out var asset) || !IsLive(asset))
        {
            // Taking the weak entry out and reusing its target keeps one instance per file and
            // type, even after an unload.
            if (released.Remove(cacheKey, out var weak) && weak.TryGetTarget(out var kept) && IsLive(kept))
            {
                asset = kept;
            }
            else
            {
                asset = Create(path, file, resultType);
                if (asset == null)
                {
                    return null;
                }

                paths.AddOrUpdate(asset, path);
            }

            loaded[cacheKey] = asset;
        }

        // This can fail for data assets, which are cached under DataAsset whatever subclass was
        // requested. The asset stays cached for a request of the right type.
        if (!type.IsInstanceOfType(asset))
        {
            Log.Error($"Built-in resource \"{path}\" is a {asset.GetType().Name}, not a {type.Name}");
            return null;
        }

        return asset;
    }

    // Destroyed assets are made again on the next load.
    private static bool IsLive(EngineObject asset) => asset.IsAlive;

    private static Type NaturalType(AssetKind kind) => kind switch
    {
        AssetKind.Image => typeof(Texture2D),
        AssetKind.Sound => typeof(AudioClip),
        AssetKind.Template => typeof(SceneObject),
        AssetKind.Data => typeof(DataAsset),
        _ => typeof(TextAsset),
    };

    private EngineObject? Create(string path, ResourceFile file, Type type)
    {
        if (type == typeof(Sprite))
        {
            // Going through LoadFile makes the sprite share the cached texture with direct
            // Texture2D loads instead of decoding the image twice.
            var texture = (Texture2D?)LoadFile(path, file, typeof(Texture2D));
            return texture == null ? null : ResourceAssets.WholeSprite(texture, path);
        }

        var bytes = ReadBytes(path, file);
        if (bytes == null)
        {
            return null;
        }

        return file.Kind switch
        {
            AssetKind.Image => ResourceAssets.DecodeTexture(bytes, path),
            AssetKind.Sound => ResourceAssets.DecodeClip(bytes, path),
            AssetKind.Template => LoadTemplate(bytes, path),
            AssetKind.Data => LoadData(bytes, path),
            _ => new TextAsset(Path.GetFileName(path), bytes),
        };
    }

    private SceneObject? LoadTemplate(byte[] bytes, string path)
    {
        try
        {
            var roots = ObjectFileReader.Read(bytes, path, SceneObject.CreateTemplate, LoadReferenced);
            if (roots.Count == 1)
            {
                return roots[0];
            }

            // The roots already exist as objects, so they are destroyed before the template is
            // refused. With zero roots the loop does nothing and only the error is logged.
            foreach (var extra in roots)
            {
                EngineObject.DestroyImmediate(extra);
            }

            Log.Error($"Built-in template \"{path}\" must have exactly one root, it has {roots.Count}");
            return null;
        }
        catch (StoredValueException e)
        {
            Log.Error($"Built-in template \"{path}\" is damaged: {e.Message}");
            return null;
        }
    }

    private DataAsset? LoadData(byte[] bytes, string path) => DataAssetFile.Read(bytes, path, "Built-in data asset", new AssetOnlyContext(this));

    private EngineObject? LoadReferenced(string path, Type type) => Resources.LoadForMember(this, path, type);

    private Sprite? SheetEntry(string key, Type type)
    {
        if (type != typeof(Sprite) && type != typeof(EngineObject))
        {
            return null;
        }

        // For "ui/icons/star" the slash is at 8, so the sheet is looked up at "ui/icons" and the
        // sprite name is "star". A key without a slash cannot name a sheet entry.
        var slash = key.LastIndexOf('/');
        if (slash <= 0)
        {
            return null;
        }

        var sprites = SheetSprites(key[..slash]);
        if (sprites == null)
        {
            return null;
        }

        var name = key[(slash + 1)..];
        foreach (var s in sprites)
        {
            // Sprite names are compared with case, unlike the folder and scene name comparisons
            // above.
            if (string.Equals(s.Name, name, StringComparison.Ordinal))
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>
    /// A sheet needs two files at the same path, the sheet description and its image; with either
    /// missing this gives null without logging.
    /// </summary>
    private List<Sprite>? SheetSprites(string imagePath)
    {
        var sheet = FirstOfKind(imagePath, AssetKind.Sheet);
        var image = FirstOfKind(imagePath, AssetKind.Image);
        if (sheet == null || image == null)
        {
            return null;
        }

        if (sheets.TryGetValue(sheet.FullPath, out var sprites))
        {
            return sprites;
        }

        var texture = (Texture2D?)LoadFile(imagePath, image, typeof(Texture2D));
        var bytes = ReadBytes(imagePath, sheet);
        // A failed read is not cached, so the next request tries again.
        if (texture == null || bytes == null)
        {
            return null;
        }

        sprites = SpriteSheet.Parse(bytes, texture, imagePath);
        sheets[sheet.FullPath] = sprites;
        foreach (var s in sprites)
        {
            // The recorded path has the form that SheetEntry splits, so PathOf gives a path that
            // names this sprite within its sheet.
            paths.AddOrUpdate(s, imagePath + "/" + s.Name);
        }

        return sprites;
    }

    private ResourceFile? FirstOfKind(string path, AssetKind kind)
    {
        foreach (var f in Index.Files(path))
        {
            if (f.Kind == kind)
            {
                return f;
            }
        }

        return null;
    }

    private static byte[]? ReadBytes(string path, ResourceFile file)
    {
        try
        {
            return File.ReadAllBytes(file.FullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Built-in resource \"{path}\" could not be read: {e.Message}");
            return null;
        }
    }

    private sealed class AssetOnlyContext(FolderResourceProvider provider) : IStoredValueReadContext
    {
        /// <summary>
        /// Data asset files have no object ids to refer to, so an id reference gives null.
        /// </summary>
        public EngineObject? ResolveReference(int id, Type type) => null;

        public EngineObject? LoadAsset(string path, Type type) => provider.LoadReferenced(path, type);
    }
}
