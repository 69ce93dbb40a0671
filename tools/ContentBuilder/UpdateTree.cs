using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Xml;
using Client.Foundation;
using Engine.Resources;

namespace ContentBuilder;

/// <summary>
/// Turns the built-in resources under "HotUpdate/" into the installed tree: a bundle per resource (a scene bundle per
/// scene), the manifest bundle with the dependencies found in templates and scenes, single files, encryption of
/// flagged files and "LevelVersion.xml" with sizes, md5s of the stored bytes and flags. Output is deterministic:
/// an encrypted file's trailer is derived from its path and content.
/// </summary>
internal sealed class UpdateTree
{
    // The installed layout the client reads (HotDataContext, AssetBundleManager).
    public const string HotDirector = "HotUpdate";
    public const string VersionListName = "LevelVersion.xml";
    public const string ManifestPath = "Assetbundles/Assetbundles";
    public const string ManifestAssetName = "AssetBundleManifest";
    public const string ResourcesPrefix = "assets.resources.";
    public const string SceneEnding = "_scene.ab";

    private const string HotPrefix = HotDirector + "/";

    private readonly UpdateTreeSpec spec;
    private readonly string? filesRoot;

    public UpdateTree(UpdateTreeSpec spec, string? filesRoot)
    {
        this.spec = spec;
        this.filesRoot = filesRoot;
    }

    /// <summary>Stored files of the tree by path relative to the tree (the version list included).</summary>
    public SortedDictionary<string, byte[]> Stored { get; } = new(StringComparer.Ordinal);

    /// <summary>The bundle path of a resource ("HotUpdate/UI/UIRoot.template" → its resources bundle).</summary>
    public static string BundlePathOf(string builtInFile)
    {
        var noExt = builtInFile[..^Path.GetExtension(builtInFile).Length];
        if (Path.GetExtension(builtInFile).Equals(".scene", StringComparison.OrdinalIgnoreCase))
        {
            return "Assetbundles/Scenes/assets.scenes." + Path.GetFileName(noExt).ToLowerInvariant() + SceneEnding;
        }

        return "Assetbundles/Resources/" + ResourcesPrefix + noExt.Replace('/', '.').ToLowerInvariant() + "_0.ab";
    }

    /// <summary>Builds the tree from the built-in files (output-relative path → bytes).</summary>
    public void Build(IReadOnlyDictionary<string, byte[]> builtIn)
    {
        var plain = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var direct = new List<KeyValuePair<string, string[]>>();
        foreach (var (relative, bytes) in builtIn)
        {
            if (!relative.StartsWith(HotPrefix, StringComparison.Ordinal))
            {
                continue;
            }

            var (kind, name) = Classify(relative);
            var bundlePath = BundlePathOf(relative);
            var writer = new BundleWriter();
            writer.Add(name, kind, bytes);
            if (!plain.TryAdd(bundlePath, writer.ToArray()))
            {
                throw new ContentException($"{relative}: another resource makes the same bundle {bundlePath}");
            }

            var deps = kind is BundleAssetKind.Template or BundleAssetKind.Scene ? Dependencies(relative, bytes, builtIn) : [];
            direct.Add(new(Path.GetFileName(bundlePath), deps));
        }

        var manifest = new BundleWriter();
        manifest.Add(ManifestAssetName, BundleAssetKind.Manifest, BundleManifest.FromDirect(direct).ToUtf8Json());
        plain[ManifestPath] = manifest.ToArray();

        if (filesRoot is not null)
        {
            foreach (var file in Directory.EnumerateFiles(filesRoot, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var logical = Path.GetRelativePath(filesRoot, file).Replace('\\', '/');
                ContentPath.Resolve("/", logical, logical);
                if (!plain.TryAdd(logical, File.ReadAllBytes(file)))
                {
                    throw new ContentException($"single file {logical} clashes with a bundle");
                }
            }
        }

        CheckListed(spec.Encrypt, plain, "encrypt");
        CheckListed(spec.Md5Name, plain, "md5Name");
        var levels = new List<(string Name, int SizeKb, string Md5, bool Encrypted, bool Md5Name)>();
        foreach (var (logical, content) in plain)
        {
            var encrypted = spec.Encrypt.Contains(logical, StringComparer.Ordinal);
            var md5Name = spec.Md5Name.Contains(logical, StringComparer.Ordinal);
            var stored = encrypted ? EncryptedFile.Encrypt(content, Trailer(logical, content)) : content;
            var md5 = FileDigest.Md5Hex(stored);
            var realName = md5Name ? logical[..(logical.LastIndexOf('/') + 1)] + md5 : logical;
            if (!Stored.TryAdd(realName, stored))
            {
                throw new ContentException($"{logical}: stored name {realName} is taken");
            }

            levels.Add((logical, (stored.Length + 1023) / 1024, md5, encrypted, md5Name));
        }

        Stored[VersionListName] = VersionList(levels);
    }

    /// <summary>Writes the tree into a folder: changed files only, files of an earlier build that are gone deleted.</summary>
    public int WriteTo(string folder)
    {
        var root = Path.GetFullPath(folder);
        Directory.CreateDirectory(root);
        var written = 0;
        foreach (var (relative, bytes) in Stored)
        {
            var full = ContentPath.Resolve(root, relative, relative);
            if (File.Exists(full) && File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes))
            {
                continue;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
            written++;
        }

        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).ToArray())
        {
            if (!Stored.ContainsKey(Path.GetRelativePath(root, file).Replace('\\', '/')))
            {
                File.Delete(file);
            }
        }

        return written;
    }

    private static (BundleAssetKind Kind, string Name) Classify(string relative)
    {
        var name = Path.GetFileNameWithoutExtension(relative);
        return Path.GetExtension(relative).ToLowerInvariant() switch
        {
            ".png" or ".jpg" or ".jpeg" => (BundleAssetKind.Texture, name),
            ".wav" or ".ogg" => (BundleAssetKind.AudioClip, name),
            ".template" => (BundleAssetKind.Template, name),
            ".asset" => (BundleAssetKind.Data, name),
            ".scene" => (BundleAssetKind.Scene, name),
            ".txt" or ".bytes" or ".json" or ".xml" or ".csv" => (BundleAssetKind.Text, name),
            var other => throw new ContentException($"{relative}: files of kind \"{other}\" are not bundled"),
        };
    }

    // Every {"asset": "HotUpdate/..."} reference to a bundled resource makes its bundle a dependency.
    private static string[] Dependencies(string relative, byte[] json, IReadOnlyDictionary<string, byte[]> builtIn)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var found = new SortedSet<string>(StringComparer.Ordinal);
        Walk(doc.RootElement);
        return [.. found];

        void Walk(JsonElement e)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject())
                    {
                        if (p.NameEquals("asset") && p.Value.ValueKind == JsonValueKind.String)
                        {
                            AddReference(p.Value.GetString()!);
                        }
                        else
                        {
                            Walk(p.Value);
                        }
                    }

                    break;
                case JsonValueKind.Array:
                    foreach (var item in e.EnumerateArray())
                    {
                        Walk(item);
                    }

                    break;
            }
        }

        void AddReference(string path)
        {
            if (!path.StartsWith(HotPrefix, StringComparison.Ordinal))
            {
                return;
            }

            var file = builtIn.Keys.FirstOrDefault(k => k[..^Path.GetExtension(k).Length].Equals(path, StringComparison.OrdinalIgnoreCase)
                && !k.EndsWith(".sheet", StringComparison.OrdinalIgnoreCase))
                ?? throw new ContentException($"{relative}: asset \"{path}\" is not a built-in resource");
            found.Add(Path.GetFileName(BundlePathOf(file)));
        }
    }

    private static void CheckListed(List<string> names, SortedDictionary<string, byte[]> plain, string what)
    {
        foreach (var n in names)
        {
            if (!plain.ContainsKey(n))
            {
                throw new ContentException($"{UpdateTreeSpec.FileName}: {what} names {n}, which is not in the installed tree");
            }
        }
    }

    private static byte[] Trailer(string logical, byte[] content)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes(logical + "\n"));
        hash.AppendData(content);
        return hash.GetHashAndReset()[..EncryptedFile.TrailerLength];
    }

    private byte[] VersionList(List<(string Name, int SizeKb, string Md5, bool Encrypted, bool Md5Name)> levels)
    {
        var ms = new MemoryStream();
        var settings = new XmlWriterSettings { Encoding = new UTF8Encoding(false), Indent = true, NewLineChars = "\n" };
        using (var w = XmlWriter.Create(ms, settings))
        {
            w.WriteStartDocument();
            w.WriteStartElement("levelversion");
            w.WriteElementString("appversion", spec.AppVersion);
            foreach (var (name, sizeKb, md5, encrypted, md5Name) in levels)
            {
                w.WriteStartElement("level");
                w.WriteAttributeString("name", name);
                w.WriteAttributeString("sizeKB", sizeKb.ToString(CultureInfo.InvariantCulture));
                w.WriteAttributeString("md5", md5);
                w.WriteAttributeString("IsUseEncryption", encrypted ? "True" : "False");
                w.WriteAttributeString("IsMd5Name", md5Name ? "True" : "False");
                w.WriteString(spec.FileVersion);
                w.WriteEndElement();
            }

            w.WriteEndElement();
        }

        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }
}
