/*
 * Collects the whole output in memory as a sorted map from logical path to bytes, then brings the
 * output folder into line with it. Build first hashes its inputs into a stamp and stops early when
 * that matches the previous one. Otherwise copied files, tables, generated media, templates,
 * glyphs and art join the map through Add, which refuses duplicates. The update trees are then
 * derived from that map, the served one before the built-in one. Writing comes last: changed
 * files, removal of stale ones, the served tree and finally the new stamp. The signer and plot
 * fields are set by Build for Singles to use.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace ContentBuilder;

/// <summary>
/// Builds content/ into the built-in resources folder. Output depends only on the sources and the tool, so the same
/// sources give the same bytes; a stamp file skips the work when nothing changed, and unchanged files are not rewritten.
/// </summary>
internal sealed class Builder
{
    public const string ManifestName = "manifest.json";
    /// <summary>
    /// The stamp sits in the output folder but is not listed among its own files, so the removal of
    /// stale files leaves it alone.
    /// </summary>
    public const string StampName = ".content-stamp";

    /// <summary>Where the script assembly is installed (the client loads it from there).</summary>
    public const string ScriptLogicalPath = "DLL/HotFix_Project.dll";

    private static readonly string[] CheckedJsonExtensions = [".json", ".scene", ".template", ".asset", ".sheet"];

    private readonly string source;
    private readonly string output;
    private readonly string? updateOutput;
    private readonly string? scriptPath;
    private readonly string? signKeyPath;
    /// <summary>
    /// Set at the start of Build and disposed when Build returns, so Singles can sign only while a
    /// build is running.
    /// </summary>
    private ScriptSigner? signer;
    private byte[]? plot;

    /// <summary>
    /// With <paramref name="updateOutput"/> the update tree that the file server serves is written there too; with
    /// <paramref name="scriptPath"/> the script assembly joins both trees as "DLL/HotFix_Project.dll"; with
    /// <paramref name="signKeyPath"/> each copy of it comes with its publisher signature, made with that key (made there
    /// when missing), and the public key is written beside the update tree.
    /// </summary>
    public Builder(string source, string output, string? updateOutput = null, string? scriptPath = null, string? signKeyPath = null)
    {
        // Full paths are fixed here, so a later change of the working directory does not move any
        // input or output.
        this.signKeyPath = signKeyPath is null ? null : Path.GetFullPath(signKeyPath);
        this.source = Path.GetFullPath(source);
        this.output = Path.GetFullPath(output);
        this.updateOutput = updateOutput is null ? null : Path.GetFullPath(updateOutput);
        this.scriptPath = scriptPath is null ? null : Path.GetFullPath(scriptPath);
    }

    /// <summary>Builds when the sources changed; returns how many files were written (0 when up to date).</summary>
    public int Build(bool force)
    {
        var manifestBytes = File.ReadAllBytes(Path.Combine(source, ManifestName));
        var manifest = Manifest.Parse(manifestBytes);
        var copyRoot = manifest.Copy == null ? null : ContentPath.Resolve(source, manifest.Copy, "copy");
        var copied = copyRoot == null ? [] : ListFiles(copyRoot);
        var tree = UpdateTreeSources.Find(source);
        // Encoded before the stamp check because Singles needs it later; it stays null when there
        // is no tree or the tree has no plot source.
        plot = tree?.PlotSource is { } plotSource ? PlotFile.Encode(plotSource) : null;
        var tablesRoot = manifest.Tables == null ? null : ContentPath.Resolve(source, manifest.Tables, "tables");
        var tables = tablesRoot == null ? [] : ListFiles(tablesRoot);
        var script = scriptPath is null ? null : File.ReadAllBytes(scriptPath);
        var art = manifest.Art?.Sources().ToList() ?? [];
        // Signing needs both a key path and a script. With a key path alone nothing is loaded, and
        // no key is created either.
        using var signing = signKeyPath is null || script is null ? null : ScriptSigner.LoadOrCreate(signKeyPath);
        signer = signing;
        // The stamp joins separate hashes for the copied files and tree, the tables and the art,
        // then the glyph hash and the public key if there are any. A new key therefore forces a
        // build even when the sources are unchanged. Art sources that do not exist are left out of
        // the hash, so one that appears later changes it.
        var stamp = ComputeStamp(manifestBytes, copyRoot, copied, tree, updateOutput, script) + ComputeStamp([], tablesRoot, tables, null, null, null)
            + ComputeStamp([], source, art.Where(a => File.Exists(ContentPath.Resolve(source, a, "art"))).ToList(), null, null, null)
            + GlyphStamp(manifest) + (signing is null ? "" : ":" + signing.PublicKeyText);
        var stampPath = Path.Combine(output, StampName);
        var previous = ReadStamp(stampPath);
        // Besides an equal stamp, every file listed last time must still exist, and so must the
        // served version list when an update tree is wanted. Presence alone is tested here, not
        // content; force skips the whole test.
        if (!force && previous.Hash == stamp && previous.Files.TrueForAll(f => File.Exists(Path.Combine(output, f)))
            && (updateOutput is null || tree is null || File.Exists(Path.Combine(updateOutput, UpdateTree.ServedFolder, UpdateTree.VersionListName))))
        {
            // Touched so the build's up-to-date check sees the stamp newer than its inputs.
            File.SetLastWriteTimeUtc(stampPath, DateTime.UtcNow);
            return 0;
        }

        // Ordinal order makes the file list in the stamp independent of the machine's culture.
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var relative in copied)
        {
            var bytes = File.ReadAllBytes(Path.Combine(copyRoot!, relative));
            CheckJson(relative, bytes);
            Add(files, relative, bytes);
        }

        foreach (var relative in tables)
        {
            // Tables are stored under "HotUpdate/" as they are, so "a/b.bin" becomes
            // "HotUpdate/a/b.bin"; they do not pass through CheckJson.
            Add(files, "HotUpdate/" + relative, File.ReadAllBytes(Path.Combine(tablesRoot!, relative)));
        }

        foreach (var image in manifest.Images)
        {
            AddImage(files, image);
        }

        foreach (var sound in manifest.Sounds)
        {
            Add(files, Relative(sound.Path, ".wav"), SoundGenerator.RenderWav(sound));
        }

        if (manifest.BattleUnits is { } battleUnits)
        {
            // Add is handed over as the callback, so the templates come under the same duplicate
            // check as everything else.
            BattleUnitTemplates.Add(files, battleUnits, Add);
            HeroSkeletons.Add(files, battleUnits.Heroes, battleUnits.SkillEvents, Add);
        }

        if (manifest.BattleFx is { } battleFx)
        {
            BattleFxTemplates.Add(files, battleFx, Add);
        }

        if (manifest.Glyphs is { } glyphs)
        {
            var (png, metrics) = GlyphAtlasBuilder.Build(source, glyphs);
            Add(files, Relative(glyphs.Path, ".png"), png);
            Add(files, Relative(glyphs.Path + GlyphAtlasBuilder.MetricsSuffix, ".json"), metrics);
        }

        manifest.Art?.Build(source, (relative, bytes) => Add(files, relative, bytes));

        // This must come before BuildUpdateTree. Both add the tree's own media, and
        // BuildServedTree works on a copy of the map; taken afterwards, that copy would already
        // hold the media and Add would throw.
        var servedTree = tree is null || updateOutput is null ? null : BuildServedTree(files, tree, script);
        if (tree is not null)
        {
            BuildUpdateTree(files, tree, script);
        }


        var written = 0;
        foreach (var (relative, bytes) in files)
        {
            var full = ContentPath.Resolve(output, relative, relative);
            if (File.Exists(full) && File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes))
            {
                continue;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
            written++;
        }

        // Only files recorded by the previous build can be deleted here, so anything else lying in
        // the output folder is left untouched.
        foreach (var stale in previous.Files)
        {
            if (!files.ContainsKey(stale))
            {
                File.Delete(ContentPath.Resolve(output, stale, stale));
            }
        }

        if (servedTree is not null && updateOutput is not null)
        {
            servedTree.WriteTo(updateOutput, UpdateTree.ServedFolder);
            var publicKeyFile = Path.Combine(updateOutput, ScriptSigner.PublicKeyFileName);
            // A build without signing removes the public key left by an earlier signed one, so the
            // key never stands beside unsigned scripts. Deleting a file that is not there does no
            // harm.
            if (signing is null)
            {
                File.Delete(publicKeyFile);
            }
            else
            {
                File.WriteAllText(publicKeyFile, signing.PublicKeyText + "\n");
            }
        }

        // Written last, so a build that fails on changed sources leaves the old stamp behind and
        // the next run does not take the output for current.
        WriteStamp(stampPath, stamp, files.Keys);
        // At least 1 even when every file was already equal, since 0 tells the caller that the
        // build was skipped. Files of the served tree are not counted.
        return Math.Max(written, 1);
    }

    /// <summary>
    /// Cells are laid side by side in one picture: three cells of width 32 give a PNG 96 wide and a
    /// ".sheet" with x at 0, 32 and 64. Without cells only the PNG is made. With replace the PNG
    /// overwrites any entry of that path, and a sheet already in the map stays as it was.
    /// </summary>
    private static void AddImage(SortedDictionary<string, byte[]> files, ImageSpec image, bool replace = false)
    {
        var pixels = ImageGenerator.Render(image);
        var width = image.Width * (image.Cells?.Count ?? 1);
        var png = ImageGenerator.EncodePng(pixels, width, image.Height);
        if (replace)
        {
            files[Relative(image.Path, ".png")] = png;
            return;
        }

        Add(files, Relative(image.Path, ".png"), png);
        if (image.Cells == null)
        {
            return;
        }

        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("sprites");
            for (var i = 0; i < image.Cells.Count; i++)
            {
                var cell = image.Cells[i];
                // An empty name or one with a slash stops the build; the index in the message
                // counts from 0.
                if (string.IsNullOrEmpty(cell.Name) || cell.Name.Contains('/', StringComparison.Ordinal))
                {
                    throw new ContentException($"image {image.Path}: cell {i} needs a plain name");
                }

                w.WriteStartObject();
                w.WriteString("name", cell.Name);
                w.WriteNumber("x", i * image.Width);
                w.WriteNumber("y", 0);
                w.WriteNumber("width", image.Width);
                w.WriteNumber("height", image.Height);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        Add(files, Relative(image.Path, ".sheet"), buffer.ToArray());
    }

    /// <summary>
    /// The result of Resolve is dropped, as it is called only for the checks it makes on the path.
    /// The rest makes the map key: "/a\b" with ".png" becomes "a/b.png".
    /// </summary>
    private static string Relative(string path, string extension)
    {
        ContentPath.Resolve("/", path, path);
        return path.TrimStart('/').Replace('\\', '/') + extension;
    }

    /// <summary>
    /// Two sources for one path are an error, not an override; only AddImage with replace may
    /// overwrite an entry. Keys compare ordinally, so paths that differ in case count as different.
    /// </summary>
    private static void Add(SortedDictionary<string, byte[]> files, string relative, byte[] bytes)
    {
        if (!files.TryAdd(relative, bytes))
        {
            throw new ContentException($"{relative} is produced twice");
        }
    }

    /// <summary>
    /// Parses only to find errors early, and the bytes are stored unchanged. Comments are accepted,
    /// trailing commas are not, and files with other extensions pass unread.
    /// </summary>
    private static void CheckJson(string relative, byte[] bytes)
    {
        if (!CheckedJsonExtensions.Contains(Path.GetExtension(relative), StringComparer.OrdinalIgnoreCase))
        {
            return;
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new ContentException($"{relative}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Sorted because the file system promises no order, and the order of this list feeds the
    /// stamp. Slashes are made uniform so that the paths match the map keys on every platform.
    /// </summary>
    private static List<string> ListFiles(string root)
    {
        var list = new List<string>();
        if (!Directory.Exists(root))
        {
            throw new ContentException($"copy folder {root} does not exist");
        }

        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            list.Add(Path.GetRelativePath(root, file).Replace('\\', '/'));
        }

        list.Sort(StringComparer.Ordinal);
        return list;
    }

    // The installed tree: its own pictures and sounds join the built-in files, then the package's copy of the
    // installed tree goes under "HotUpdate/" beside them (the built-in copy that a fresh install starts from).
    private void BuildUpdateTree(SortedDictionary<string, byte[]> files, UpdateTreeSources sources, byte[]? script)
    {
        // The media go into the map itself, so they land in the built-in files as well. The tree
        // is built from the map before its own stored copies are added to it.
        AddTreeMedia(files, sources.Spec);
        var tree = new UpdateTree(sources.Spec, sources.FilesRoot);
        tree.Build(files, Singles(script));
        foreach (var (relative, bytes) in tree.Stored)
        {
            Add(files, UpdateTree.HotDirector + "/" + relative, bytes);
        }
    }

    // The served tree is newer than the built-in copy: the update's pictures over the built-in ones, its single files
    // over those of the tree, the script with the update's edition. The update's own single files are offered one by
    // one only; the rest goes into the full package too, the script as its built-in copy, which the single download
    // of the newer one then replaces.
    private UpdateTree BuildServedTree(SortedDictionary<string, byte[]> files, UpdateTreeSources sources, byte[]? script)
    {
        // A separate map, so the update's pictures replace entries here without reaching the
        // built-in files.
        var served = new SortedDictionary<string, byte[]>(files, StringComparer.Ordinal);
        AddTreeMedia(served, sources.Spec);
        // Without an update section the served tree carries the same versions as the built-in one,
        // and the image list is that of a fresh spec.
        var update = sources.Spec.Update ?? new ServedUpdateSpec { AppVersion = sources.Spec.AppVersion, FileVersion = sources.Spec.FileVersion };
        foreach (var image in update.Images)
        {
            AddImage(served, image, replace: true);
        }

        var folders = new List<string>();
        var single = new HashSet<string>(StringComparer.Ordinal);
        if (sources.FilesRoot is not null)
        {
            folders.Add(sources.FilesRoot);
        }

        if (sources.UpdateFilesRoot is not null)
        {
            folders.Add(sources.UpdateFilesRoot);
            foreach (var file in Directory.EnumerateFiles(sources.UpdateFilesRoot, "*", SearchOption.AllDirectories))
            {
                // Written in the same form as the logical names, since the package filter below
                // compares them exactly.
                single.Add(Path.GetRelativePath(sources.UpdateFilesRoot, file).Replace('\\', '/'));
            }
        }

        var tree = new UpdateTree(sources.Spec, update.AppVersion, update.FileVersion, folders);
        // The edition is stamped into the script before Singles signs it, so the signature covers
        // the bytes that are served.
        tree.Build(served, Singles(script is null || sources.Spec.Update is null ? script : ScriptEdition.Stamp(script, update.ScriptEdition)));
        // With an update the package gets the script without the new edition, signed separately.
        // Without one, Singles receives neither script nor plot and returns an empty map.
        tree.AddPackage(name => !single.Contains(name), Singles(sources.Spec.Update is null ? null : script, withPlot: false));
        return tree;
    }

    /// <summary>
    /// Runs once for the built-in map and once for the served copy. A path that the manifest has
    /// already produced makes Add throw.
    /// </summary>
    private static void AddTreeMedia(SortedDictionary<string, byte[]> files, UpdateTreeSpec spec)
    {
        foreach (var image in spec.Images)
        {
            AddImage(files, image);
        }

        foreach (var sound in spec.Sounds)
        {
            Add(files, Relative(sound.Path, ".wav"), SoundGenerator.RenderWav(sound));
        }
    }

    // The script, and its signature beside it when the build signs.
    // The package's older copies are the script's only: the plot goes into it as stored, enciphered.
    private Dictionary<string, byte[]> Singles(byte[]? script, bool withPlot = true)
    {
        // May come back empty. The signature is made from exactly the bytes passed in, so each
        // edition of the script needs its own call.
        var singles = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        if (withPlot && plot is not null)
        {
            singles[PlotFile.LogicalPath] = plot;
        }

        if (script is not null)
        {
            singles[ScriptLogicalPath] = script;
            if (signer is not null)
            {
                singles[ScriptLogicalPath + Client.ScriptHost.ScriptPublisher.SignatureSuffix] = signer.Sign(script);
            }
        }

        return singles;
    }

    /// <summary>
    /// Serves several groups of inputs; a group without a root must come with an empty list. Both
    /// name and content of each file are hashed, so a rename counts as a change. The module version
    /// id ties the stamp to this build of the tool, and the update folder's path is included so
    /// that a new destination triggers a build.
    /// </summary>
    private static string ComputeStamp(byte[] manifest, string? copyRoot, List<string> copied, UpdateTreeSources? tree, string? updateOutput, byte[]? script)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes(typeof(Builder).Assembly.ManifestModule.ModuleVersionId.ToString()));
        hash.AppendData(manifest);
        hash.AppendData(script ?? []);
        tree?.AppendTo(hash);
        hash.AppendData(Encoding.UTF8.GetBytes("\n" + updateOutput + "\n"));
        foreach (var relative in copied)
        {
            hash.AppendData(Encoding.UTF8.GetBytes("\n" + relative + "\n"));
            hash.AppendData(File.ReadAllBytes(Path.Combine(copyRoot!, relative)));
        }

        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>
    /// Empty when the manifest has no glyphs, which adds nothing to the stamp; otherwise
    /// GlyphAtlasBuilder feeds the hash with what it depends on.
    /// </summary>
    private string GlyphStamp(Manifest manifest)
    {
        if (manifest.Glyphs is null)
        {
            return "";
        }

        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        GlyphAtlasBuilder.AppendStamp(hash, source, manifest.Glyphs);
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>
    /// The first line is the hash and each further non-empty line is a file path. A missing stamp
    /// gives an empty hash, which cannot equal a computed one, so a first run always builds.
    /// </summary>
    private static (string Hash, List<string> Files) ReadStamp(string path)
    {
        if (!File.Exists(path))
        {
            return ("", []);
        }

        var lines = File.ReadAllLines(path);
        var files = new List<string>();
        for (var i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length > 0)
            {
                files.Add(lines[i]);
            }
        }

        return (lines.Length > 0 ? lines[0] : "", files);
    }

    /// <summary>
    /// Must keep the layout that ReadStamp expects, one path per line after the hash. The folder is
    /// created here because it may not exist yet.
    /// </summary>
    private static void WriteStamp(string path, string stamp, IEnumerable<string> files)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, stamp + "\n" + string.Join('\n', files) + "\n");
    }
}
