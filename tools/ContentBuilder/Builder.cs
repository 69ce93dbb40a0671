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
    public const string StampName = ".content-stamp";

    private static readonly string[] CheckedJsonExtensions = [".json", ".scene", ".template", ".asset", ".sheet"];

    private readonly string source;
    private readonly string output;
    private readonly string? updateOutput;

    /// <summary>With <paramref name="updateOutput"/> the update tree that the file server serves is written there too.</summary>
    public Builder(string source, string output, string? updateOutput = null)
    {
        this.source = Path.GetFullPath(source);
        this.output = Path.GetFullPath(output);
        this.updateOutput = updateOutput is null ? null : Path.GetFullPath(updateOutput);
    }

    /// <summary>Builds when the sources changed; returns how many files were written (0 when up to date).</summary>
    public int Build(bool force)
    {
        var manifestBytes = File.ReadAllBytes(Path.Combine(source, ManifestName));
        var manifest = Manifest.Parse(manifestBytes);
        var copyRoot = manifest.Copy == null ? null : ContentPath.Resolve(source, manifest.Copy, "copy");
        var copied = copyRoot == null ? [] : ListFiles(copyRoot);
        var tree = UpdateTreeSources.Find(source);
        var tablesRoot = manifest.Tables == null ? null : ContentPath.Resolve(source, manifest.Tables, "tables");
        var tables = tablesRoot == null ? [] : ListFiles(tablesRoot);
        var stamp = ComputeStamp(manifestBytes, copyRoot, copied, tree, updateOutput) + ComputeStamp([], tablesRoot, tables, null, null);
        var stampPath = Path.Combine(output, StampName);
        var previous = ReadStamp(stampPath);
        if (!force && previous.Hash == stamp && previous.Files.TrueForAll(f => File.Exists(Path.Combine(output, f)))
            && (updateOutput is null || tree is null || File.Exists(Path.Combine(updateOutput, UpdateTree.VersionListName))))
        {
            // Touched so the build's up-to-date check sees the stamp newer than its inputs.
            File.SetLastWriteTimeUtc(stampPath, DateTime.UtcNow);
            return 0;
        }

        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var relative in copied)
        {
            var bytes = File.ReadAllBytes(Path.Combine(copyRoot!, relative));
            CheckJson(relative, bytes);
            Add(files, relative, bytes);
        }

        foreach (var relative in tables)
        {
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
            BattleUnitTemplates.Add(files, battleUnits, Add);
        }

        var updateTree = tree is null ? null : BuildUpdateTree(files, tree);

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

        foreach (var stale in previous.Files)
        {
            if (!files.ContainsKey(stale))
            {
                File.Delete(ContentPath.Resolve(output, stale, stale));
            }
        }

        if (updateTree is not null && updateOutput is not null)
        {
            updateTree.WriteTo(updateOutput);
        }

        WriteStamp(stampPath, stamp, files.Keys);
        return Math.Max(written, 1);
    }

    private static void AddImage(SortedDictionary<string, byte[]> files, ImageSpec image)
    {
        var pixels = ImageGenerator.Render(image);
        var width = image.Width * (image.Cells?.Count ?? 1);
        Add(files, Relative(image.Path, ".png"), ImageGenerator.EncodePng(pixels, width, image.Height));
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

    private static string Relative(string path, string extension)
    {
        ContentPath.Resolve("/", path, path);
        return path.TrimStart('/').Replace('\\', '/') + extension;
    }

    private static void Add(SortedDictionary<string, byte[]> files, string relative, byte[] bytes)
    {
        if (!files.TryAdd(relative, bytes))
        {
            throw new ContentException($"{relative} is produced twice");
        }
    }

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

    // The update tree: its own pictures and sounds join the built-in files, then the package's copy of the
    // installed tree goes under "HotUpdate/" beside them (the built-in copy that a fresh install starts from).
    private static UpdateTree BuildUpdateTree(SortedDictionary<string, byte[]> files, UpdateTreeSources sources)
    {
        foreach (var image in sources.Spec.Images)
        {
            AddImage(files, image);
        }

        foreach (var sound in sources.Spec.Sounds)
        {
            Add(files, Relative(sound.Path, ".wav"), SoundGenerator.RenderWav(sound));
        }

        var tree = new UpdateTree(sources.Spec, sources.FilesRoot);
        tree.Build(files);
        foreach (var (relative, bytes) in tree.Stored)
        {
            Add(files, UpdateTree.HotDirector + "/" + relative, bytes);
        }

        return tree;
    }

    private static string ComputeStamp(byte[] manifest, string? copyRoot, List<string> copied, UpdateTreeSources? tree, string? updateOutput)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes(typeof(Builder).Assembly.ManifestModule.ModuleVersionId.ToString()));
        hash.AppendData(manifest);
        tree?.AppendTo(hash);
        hash.AppendData(Encoding.UTF8.GetBytes("\n" + updateOutput + "\n"));
        foreach (var relative in copied)
        {
            hash.AppendData(Encoding.UTF8.GetBytes("\n" + relative + "\n"));
            hash.AppendData(File.ReadAllBytes(Path.Combine(copyRoot!, relative)));
        }

        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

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

    private static void WriteStamp(string path, string stamp, IEnumerable<string> files)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, stamp + "\n" + string.Join('\n', files) + "\n");
    }
}
