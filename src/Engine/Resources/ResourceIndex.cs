namespace Engine.Resources;

/// <summary>
/// The built-in files by path without extension ('/'-separated, case-insensitive), built once from a folder tree.
/// Files and folders whose names start with '.' are left out.
/// </summary>
public sealed class ResourceIndex
{
    private readonly Dictionary<string, List<ResourceFile>> byPath = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> sortedPaths = [];

    public ResourceIndex(string root)
    {
        Root = Path.GetFullPath(root);
        if (Directory.Exists(Root))
        {
            Scan(Root);
        }

        sortedPaths.AddRange(byPath.Keys);
        sortedPaths.Sort(StringComparer.OrdinalIgnoreCase);
        foreach (var files in byPath.Values)
        {
            files.Sort((a, b) => string.CompareOrdinal(a.Extension, b.Extension));
        }
    }

    /// <summary>The folder the index was built from.</summary>
    public string Root { get; }

    /// <summary>Every indexed path, in order.</summary>
    public IReadOnlyList<string> Paths => sortedPaths;

    /// <summary>The files at <paramref name="path"/> (several when extensions differ); empty when none.</summary>
    public IReadOnlyList<ResourceFile> Files(string path) => byPath.TryGetValue(path, out var list) ? list : [];

    /// <summary>The kind of a file by its extension (lower case, with the dot).</summary>
    public static AssetKind KindOf(string extension) => extension switch
    {
        ".png" or ".jpg" or ".jpeg" => AssetKind.Image,
        ".wav" or ".ogg" => AssetKind.Sound,
        ".template" => AssetKind.Template,
        ".scene" => AssetKind.Scene,
        ".asset" => AssetKind.Data,
        ".sheet" => AssetKind.Sheet,
        _ => AssetKind.Text,
    };

    private void Scan(string folder)
    {
        foreach (var file in Directory.EnumerateFiles(folder))
        {
            var name = Path.GetFileName(file);
            if (name.StartsWith('.'))
            {
                continue;
            }

            var extension = Path.GetExtension(name).ToLowerInvariant();
            var relative = Path.GetRelativePath(Root, file).Replace('\\', '/');
            var key = relative[..^Path.GetExtension(name).Length];
            if (!byPath.TryGetValue(key, out var list))
            {
                byPath[key] = list = [];
            }

            list.Add(new ResourceFile(file, extension, KindOf(extension)));
        }

        foreach (var sub in Directory.EnumerateDirectories(folder))
        {
            if (!Path.GetFileName(sub).StartsWith('.'))
            {
                Scan(sub);
            }
        }
    }
}
