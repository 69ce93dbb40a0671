using System.Security.Cryptography;
using System.Text;

namespace ContentBuilder;

/// <summary>The sources of the update tree in content/: hotupdate.json, its folder of single files and that of the served update.</summary>
internal sealed class UpdateTreeSources
{
    private readonly byte[] specBytes;

    private UpdateTreeSources(byte[] specBytes, UpdateTreeSpec spec, string? filesRoot, string? updateFilesRoot, string? plotSource)
    {
        PlotSource = plotSource;
        this.specBytes = specBytes;
        Spec = spec;
        FilesRoot = filesRoot;
        UpdateFilesRoot = updateFilesRoot;
    }

    public UpdateTreeSpec Spec { get; }

    public string? FilesRoot { get; }

    /// <summary>The served update's single files, or null.</summary>
    public string? UpdateFilesRoot { get; }

    /// <summary>Full path of the plot's JSON source, or null.</summary>
    public string? PlotSource { get; }

    /// <summary>The sources, or null when content/ has no hotupdate.json.</summary>
    public static UpdateTreeSources? Find(string source)
    {
        var path = Path.Combine(source, UpdateTreeSpec.FileName);
        if (!File.Exists(path))
        {
            return null;
        }

        var bytes = File.ReadAllBytes(path);
        var spec = UpdateTreeSpec.Parse(bytes);
        var plot = spec.Plot is null ? null : ContentPath.Resolve(source, spec.Plot, "plot");
        if (plot is not null && !File.Exists(plot))
        {
            throw new ContentException($"{UpdateTreeSpec.FileName}: plot source {plot} does not exist");
        }

        return new UpdateTreeSources(bytes, spec, Folder(source, spec.Files), Folder(source, spec.Update?.Files), plot);
    }

    /// <summary>Adds everything the tree is made from to the build stamp.</summary>
    public void AppendTo(IncrementalHash hash)
    {
        hash.AppendData(specBytes);
        if (PlotSource is not null)
        {
            hash.AppendData(Encoding.UTF8.GetBytes("\n[plot]\n"));
            hash.AppendData(File.ReadAllBytes(PlotSource));
        }

        foreach (var root in new[] { FilesRoot, UpdateFilesRoot })
        {
            if (root is null)
            {
                continue;
            }

            hash.AppendData(Encoding.UTF8.GetBytes(root == FilesRoot ? "\n[files]\n" : "\n[update]\n"));
            foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                hash.AppendData(Encoding.UTF8.GetBytes("\n" + Path.GetRelativePath(root, file) + "\n"));
                hash.AppendData(File.ReadAllBytes(file));
            }
        }
    }

    private static string? Folder(string source, string? relative)
    {
        var root = relative is null ? null : ContentPath.Resolve(source, relative, "files");
        if (root is not null && !Directory.Exists(root))
        {
            throw new ContentException($"{UpdateTreeSpec.FileName}: files folder {root} does not exist");
        }

        return root;
    }
}
