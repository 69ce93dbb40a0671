/*
 * Makes an installed tree in memory and then mirrors it to a folder. Build wraps the resources in
 * bundles, adds the manifest and the single files, and then encrypts or renames the listed
 * entries. Its results are the Stored map, which goes from stored path to bytes, and the levels
 * list, which describes those bytes by logical path. AddPackage reads both and replaces the
 * version list, so it has to run after Build. WriteTo comes last, because it writes what Stored
 * holds at that moment and deletes the other files it finds.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Xml;
using Client.Foundation;
using Client.Launch;
using Engine.Resources;

namespace ContentBuilder;

/// <summary>
/// Turns the built-in resources under "HotUpdate/" into the installed tree: a bundle per resource (a scene bundle per
/// scene), the manifest bundle with the dependencies found in templates and scenes, single files, encryption of
/// flagged files and "LevelVersion.xml" with sizes, md5s of the stored bytes and flags. Output is deterministic:
/// an encrypted file's trailer is derived from its path and content. The served form adds the full package.
/// </summary>
internal sealed class UpdateTree
{
    /// <summary>The folder under the server's root that holds the served tree.</summary>
    public const string ServedFolder = "androidRes";

    // The installed layout the client reads (HotDataContext, AssetBundleManager).
    public const string HotDirector = "HotUpdate";
    public const string VersionListName = "LevelVersion.xml";
    public const string ManifestPath = "Assetbundles/Assetbundles";
    public const string ManifestAssetName = "AssetBundleManifest";
    public const string ResourcesPrefix = "assets.resources.";
    public const string SceneEnding = "_scene.ab";

    /// <summary>
    /// The trailing slash keeps a sibling folder such as "HotUpdateOld/" from matching.
    /// </summary>
    private const string HotPrefix = HotDirector + "/";
    private const string SheetExtension = ".sheet";

    private readonly UpdateTreeSpec spec;
    private readonly IReadOnlyList<string> fileFolders;
    private readonly string appVersion;
    private readonly string fileVersion;
    private readonly List<Level> levels = [];

    /// <summary>The built-in tree: the version texts and single files its description names.</summary>
    public UpdateTree(UpdateTreeSpec spec, string? filesRoot)
        : this(spec, spec.AppVersion, spec.FileVersion, filesRoot is null ? [] : [filesRoot])
    {
    }

    /// <summary>A tree with other version texts; a file in a later folder replaces one of the same path in an earlier.</summary>
    public UpdateTree(UpdateTreeSpec spec, string appVersion, string fileVersion, IReadOnlyList<string> fileFolders)
    {
        this.spec = spec;
        this.appVersion = appVersion;
        this.fileVersion = fileVersion;
        this.fileFolders = fileFolders;
    }

    /// <summary>Stored files of the tree by path relative to the tree (the version list included).</summary>
    public SortedDictionary<string, byte[]> Stored { get; } = new(StringComparer.Ordinal);

    /// <summary>The bundle path of a resource ("HotUpdate/UI/UIRoot.template" → its resources bundle).</summary>
    public static string BundlePathOf(string builtInFile)
    {
        var noExt = builtInFile[..^Path.GetExtension(builtInFile).Length];
        if (Path.GetExtension(builtInFile).Equals(".scene", StringComparison.OrdinalIgnoreCase))
        {
            // The folder is dropped: "HotUpdate/Maps/Town.scene" gives
            // "Assetbundles/Scenes/assets.scenes.town_scene.ab". Two scenes with the same file
            // name in different folders therefore collide, and Build throws.
            return "Assetbundles/Scenes/assets.scenes." + Path.GetFileName(noExt).ToLowerInvariant() + SceneEnding;
        }

        // Here the folders stay in the name: "HotUpdate/UI/UIRoot.template" gives
        // "Assetbundles/Resources/assets.resources.hotupdate.ui.uiroot_0.ab". Extension and case
        // are lost, so resources in one folder need names that differ in more than those.
        return "Assetbundles/Resources/" + ResourcesPrefix + noExt.Replace('/', '.').ToLowerInvariant() + "_0.ab";
    }

    /// <summary>Builds the tree from the built-in files (output-relative path → bytes) and further single files by logical path.</summary>
    public void Build(IReadOnlyDictionary<string, byte[]> builtIn, IReadOnlyDictionary<string, byte[]>? singles = null)
    {
        // Content before encryption, by logical path. The ordinal order fixes the order of the
        // levels and of the version list, whatever order the inputs arrive in.
        var plain = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var direct = new List<KeyValuePair<string, string[]>>();
        foreach (var (relative, bytes) in builtIn)
        {
            if (!relative.StartsWith(HotPrefix, StringComparison.Ordinal))
            {
                continue;
            }

            var (kind, name) = Classify(relative);
            if (kind == BundleAssetKind.SpriteSheet)
            {
                // A sheet travels in its picture's bundle.
                if (!builtIn.ContainsKey(relative[..^SheetExtension.Length] + ".png"))
                {
                    // The picture must be a .png; a .jpg of the same name does not satisfy the
                    // check.
                    throw new ContentException($"{relative}: sprite sheet without its picture");
                }

                continue;
            }

            var bundlePath = BundlePathOf(relative);
            var writer = new BundleWriter();
            writer.Add(name, kind, bytes);
            // The sheet becomes a second asset in the texture's bundle, found by the suffix on its
            // name. That is why the loop makes no bundle for the sheet itself.
            if (kind == BundleAssetKind.Texture && builtIn.TryGetValue(relative[..^Path.GetExtension(relative).Length] + SheetExtension, out var sheet))
            {
                writer.Add(name + ResourceBundle.SheetSuffix, BundleAssetKind.SpriteSheet, sheet);
            }
            if (!plain.TryAdd(bundlePath, writer.ToArray()))
            {
                throw new ContentException($"{relative}: another resource makes the same bundle {bundlePath}");
            }

            // Only templates and scenes are read as JSON. The other kinds enter the manifest with
            // an empty dependency list, so their bundles are still passed to it.
            var deps = kind is BundleAssetKind.Template or BundleAssetKind.Scene ? Dependencies(relative, bytes, builtIn) : [];
            direct.Add(new(Path.GetFileName(bundlePath), deps));
        }

        var manifest = new BundleWriter();
        manifest.Add(ManifestAssetName, BundleAssetKind.Manifest, BundleManifest.FromDirect(direct).ToUtf8Json());
        plain[ManifestPath] = manifest.ToArray();

        // Taken after the manifest is in and before the first single file: a single file can then
        // replace an earlier single file but not a bundle or the manifest.
        var bundles = new HashSet<string>(plain.Keys, StringComparer.Ordinal);
        foreach (var folder in fileFolders)
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                AddSingle(plain, bundles, Path.GetRelativePath(folder, file).Replace('\\', '/'), File.ReadAllBytes(file));
            }
        }

        // These come after the folders, so they win over a folder's file with the same logical
        // path.
        foreach (var (logical, bytes) in singles ?? new Dictionary<string, byte[]>())
        {
            AddSingle(plain, bundles, logical, bytes);
        }

        // Runs once bundles, manifest and single files are all in place, since the lists may name
        // any of them, and before anything is put in Stored.
        CheckListed(spec.Encrypt, plain, "encrypt");
        CheckListed(spec.Md5Name, plain, "md5Name");
        levels.Clear();
        foreach (var (logical, content) in plain)
        {
            var encrypted = spec.Encrypt.Contains(logical, StringComparer.Ordinal);
            var md5Name = spec.Md5Name.Contains(logical, StringComparer.Ordinal);
            var stored = encrypted ? EncryptedFile.Encrypt(content, Trailer(logical, content)) : content;
            // The digest is taken after encryption, so md5, size and digest name all describe the
            // bytes that are stored, not the plain content.
            var md5 = FileDigest.Md5Hex(stored);
            // Only the last path part is replaced, extension included: "a/b.txt" becomes "a/" plus
            // the digest. Without a slash LastIndexOf gives -1, the prefix is empty and the name
            // is the digest alone.
            var realName = md5Name ? logical[..(logical.LastIndexOf('/') + 1)] + md5 : logical;
            // Two digest-named files in one folder with equal stored bytes get the same name and
            // end here.
            if (!Stored.TryAdd(realName, stored))
            {
                throw new ContentException($"{logical}: stored name {realName} is taken");
            }

            // The size is rounded up to whole KB: 1024 bytes give 1, 1025 give 2, and an empty
            // file gives 0.
            levels.Add(new Level(logical, (stored.Length + 1023) / 1024, md5, encrypted, md5Name, realName));
        }

        Stored[VersionListName] = VersionList(levels, null);
    }

    /// <summary>
    /// Adds the full package ("appversion"): its own list, then every level that <paramref name="packaged"/> keeps
    /// with its stored bytes, LZMA-packed; a level in <paramref name="older"/> is packed with those stored bytes
    /// instead (an earlier copy the single download then replaces). The version list then offers the package with
    /// its size and md5.
    /// </summary>
    public void AddPackage(Func<string, bool> packaged, IReadOnlyDictionary<string, byte[]> older)
    {
        var inPackage = new List<Level>();
        // The default entry holds the first place for the package's own list, which can be written
        // only when the loop has settled which levels are in it.
        var records = new List<KeyValuePair<string, byte[]>> { default };
        foreach (var level in levels.Where(l => packaged(l.Name)))
        {
            // The key is the logical path. The earlier bytes are packed as they are while the
            // level keeps its encryption and naming flags, so they must already be in the stored
            // form those flags describe.
            if (older.TryGetValue(level.Name, out var earlier))
            {
                var md5 = FileDigest.Md5Hex(earlier);
                var realName = level.Md5Name ? level.Name[..(level.Name.LastIndexOf('/') + 1)] + md5 : level.Name;
                inPackage.Add(level with { SizeKb = (earlier.Length + 1023) / 1024, Md5 = md5, RealName = realName });
                records.Add(new(level.Name, earlier));
                continue;
            }

            inPackage.Add(level);
            // Stored is looked up by the stored name, but the record carries the logical path,
            // also for a digest-named level.
            records.Add(new(level.Name, Stored[level.RealName]));
        }

        // This list describes the bytes in the package, so it differs from the served list at the
        // levels taken from the older copies.
        records[0] = new("list", VersionList(inPackage, null));
        using var package = new MemoryStream();
        Zip7Tool.WritePackage(package, records);
        var bytes = package.ToArray();
        Stored[LevelVersion.AppVersionName] = bytes;
        // Replaces the list Build made: the levels are the same, but "appversion" now carries the
        // package's size and md5.
        Stored[VersionListName] = VersionList(levels, ((bytes.Length + 1023) / 1024, FileDigest.Md5Hex(bytes)));
    }

    /// <summary>
    /// Writes the tree into a folder (under <paramref name="under"/> when given): changed files only, every other
    /// file in the folder deleted.
    /// </summary>
    public int WriteTo(string folder, string? under = null)
    {
        var root = Path.GetFullPath(folder);
        Directory.CreateDirectory(root);
        var prefix = under is null ? "" : under + "/";
        var written = 0;
        foreach (var (relative, bytes) in Stored)
        {
            var full = ContentPath.Resolve(root, prefix + relative, relative);
            // Identical files are left untouched and are not counted in the result.
            if (File.Exists(full) && File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes))
            {
                continue;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
            written++;
        }

        // The listing is completed before the first deletion, so deleting does not disturb the
        // enumeration.
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).ToArray())
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            // The prefix test must come first, as it makes the slice valid. Files outside the
            // prefix are deleted too: with "androidRes" as the subfolder, a "notes.txt" directly
            // in the folder goes, so the folder must belong to this tree alone.
            if (!relative.StartsWith(prefix, StringComparison.Ordinal) || !Stored.ContainsKey(relative[prefix.Length..]))
            {
                File.Delete(file);
            }
        }

        return written;
    }

    private static void AddSingle(SortedDictionary<string, byte[]> plain, HashSet<string> bundles, string logical, byte[] bytes)
    {
        // The returned path is not used; the call serves as a check on the logical path before it
        // becomes a key.
        ContentPath.Resolve("/", logical, logical);
        if (bundles.Contains(logical))
        {
            throw new ContentException($"single file {logical} clashes with a bundle");
        }

        plain[logical] = bytes;
    }

    /// <summary>
    /// The extension decides the kind, ignoring case, while the asset name keeps its case and loses
    /// its folder: "HotUpdate/UI/Icon.PNG" is the texture "Icon". An unlisted or missing extension
    /// throws.
    /// </summary>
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
            ".txt" or ".bytes" or ".json" or ".xml" or ".csv" or ".skeleton" => (BundleAssetKind.Text, name),
            SheetExtension => (BundleAssetKind.SpriteSheet, name),
            var other => throw new ContentException($"{relative}: files of kind \"{other}\" are not bundled"),
        };
    }

    // Every {"asset": "HotUpdate/..."} reference to a bundled resource makes its bundle a dependency.
    private static string[] Dependencies(string relative, byte[] json, IReadOnlyDictionary<string, byte[]> builtIn)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // Drops repeated references and fixes their order, which keeps the manifest's bytes the
        // same from build to build.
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
                        // A string under "asset" counts at any depth. An "asset" with another kind
                        // of value is walked like an ordinary property.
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

            // A resource of its own, else a sprite of the sheet its folder part names.
            var file = Resource(path, false) ?? Resource(path[..Math.Max(path.LastIndexOf('/'), 0)], true)
                ?? throw new ContentException($"{relative}: asset \"{path}\" is not a built-in resource");
            // Only the file name is kept, matching the keys Build gives the manifest. With a sheet
            // "HotUpdate/UI/Icons.sheet", the sprite "HotUpdate/UI/Icons/ok" fails the first
            // lookup, then its folder part finds the sheet and yields
            // "assets.resources.hotupdate.ui.icons_0.ab".
            found.Add(Path.GetFileName(BundlePathOf(file)));
        }

        // Scans the keys because references carry no extension and may differ in case. The flag
        // picks either sheets or everything else, so a plain reference to "HotUpdate/UI/Icons"
        // finds the picture, not its sheet.
        string? Resource(string path, bool sheet)
        {
            foreach (var k in builtIn.Keys)
            {
                if (k[..^Path.GetExtension(k).Length].Equals(path, StringComparison.OrdinalIgnoreCase)
                    && k.EndsWith(SheetExtension, StringComparison.OrdinalIgnoreCase) == sheet)
                {
                    // A sheet has no bundle of its own, so its picture stands in for it.
                    return sheet ? k[..^SheetExtension.Length] + ".png" : k;
                }
            }

            return null;
        }
    }

    /// <summary>
    /// Without this check a misspelt name would simply match nothing, and the file would be stored
    /// plain or under its ordinary name. The comparison is exact, including case.
    /// </summary>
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

    /// <summary>
    /// The first bytes of a SHA-256 over path and content, so unchanged input encrypts to the same
    /// bytes and WriteTo leaves the file alone. The line break marks where the path ends. The
    /// length can be at most the hash's 32 bytes.
    /// </summary>
    private static byte[] Trailer(string logical, byte[] content)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes(logical + "\n"));
        hash.AppendData(content);
        return hash.GetHashAndReset()[..EncryptedFile.TrailerLength];
    }

    /// <summary>
    /// The parameter hides the field of the same name: AddPackage passes its own selection for the
    /// list inside the package. A null package leaves out the size and md5 attributes.
    /// </summary>
    private byte[] VersionList(List<Level> levels, (int SizeKb, string Md5)? package)
    {
        var ms = new MemoryStream();
        // No byte order mark and a fixed line ending, so the list has the same bytes on every
        // platform.
        var settings = new XmlWriterSettings { Encoding = new UTF8Encoding(false), Indent = true, NewLineChars = "\n" };
        // The writer must be disposed before the stream is read, or buffered text would be
        // missing. It leaves the stream open, which lets the final line break be added.
        using (var w = XmlWriter.Create(ms, settings))
        {
            w.WriteStartDocument();
            w.WriteStartElement("levelversion");
            w.WriteStartElement(LevelVersion.AppVersionName);
            w.WriteAttributeString("name", LevelVersion.AppVersionName);
            if (package is { } p)
            {
                w.WriteAttributeString("sizeKB", p.SizeKb.ToString(CultureInfo.InvariantCulture));
                w.WriteAttributeString("md5", p.Md5);
            }

            w.WriteString(appVersion);
            w.WriteEndElement();
            // The stored name is left out; it follows from the name, the md5 and the IsMd5Name
            // flag.
            foreach (var (name, sizeKb, md5, encrypted, md5Name, _) in levels)
            {
                w.WriteStartElement("level");
                w.WriteAttributeString("name", name);
                w.WriteAttributeString("sizeKB", sizeKb.ToString(CultureInfo.InvariantCulture));
                w.WriteAttributeString("md5", md5);
                w.WriteAttributeString("IsUseEncryption", encrypted ? "True" : "False");
                w.WriteAttributeString("IsMd5Name", md5Name ? "True" : "False");
                w.WriteString(fileVersion);
                w.WriteEndElement();
            }

            w.WriteEndElement();
        }

        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    /// <summary>
    /// Name is the logical path; SizeKb, Md5 and RealName describe the stored bytes, so a copy made
    /// for other bytes has to replace all three together.
    /// </summary>
    private sealed record Level(string Name, int SizeKb, string Md5, bool Encrypted, bool Md5Name, string RealName);
}
