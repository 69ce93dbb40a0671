using System.Security.Cryptography;
using System.Text;

namespace ContentBuilder;

/// <summary>The sources of the update tree in content/: hotupdate.json and its folder of single files.</summary>
internal sealed class UpdateTreeSources
{
    private readonly byte[] specBytes;

    private UpdateTreeSources(byte[] specBytes, UpdateTreeSpec spec, string? filesRoot)
    {
        this.specBytes = specBytes;
        Spec = spec;
        FilesRoot = filesRoot;
    }

    public UpdateTreeSpec Spec { get; }

    public string? FilesRoot { get; }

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
        var filesRoot = spec.Files is null ? null : ContentPath.Resolve(source, spec.Files, "files");
        if (filesRoot is not null && !Directory.Exists(filesRoot))
        {
            throw new ContentException($"{UpdateTreeSpec.FileName}: files folder {filesRoot} does not exist");
        }

        return new UpdateTreeSources(bytes, spec, filesRoot);
    }

    /// <summary>Adds everything the tree is made from to the build stamp.</summary>
    public void AppendTo(IncrementalHash hash)
    {
        hash.AppendData(specBytes);
        if (FilesRoot is null)
        {
            return;
        }

        foreach (var file in Directory.EnumerateFiles(FilesRoot, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            hash.AppendData(Encoding.UTF8.GetBytes("\n" + Path.GetRelativePath(FilesRoot, file) + "\n"));
            hash.AppendData(File.ReadAllBytes(file));
        }
    }
}
