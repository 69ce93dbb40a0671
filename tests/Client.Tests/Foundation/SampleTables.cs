using Client.Foundation;

namespace Client.Tests.Foundation;

/// <summary>The sample table set in content/tables, served to the loader by resource path.</summary>
internal static class SampleTables
{
    public static string Folder { get; } = Path.Combine(RepositoryRoot(), "content", "tables");

    /// <summary>Points the host's reader at the sample files ("Data/cfg_hero" reads content/tables/Data/cfg_hero.txt).</summary>
    public static void Serve(TableTestHost host)
    {
        foreach (var (path, bytes) in Files())
        {
            host.Files[path] = bytes;
        }
    }

    /// <summary>Every sample table by resource path ("Data/cfg_hero").</summary>
    public static IEnumerable<(string Path, byte[] Bytes)> Files()
    {
        foreach (var file in Directory.EnumerateFiles(Folder, "*.txt", SearchOption.AllDirectories))
        {
            yield return (Path.GetRelativePath(Folder, file)[..^4].Replace(Path.DirectorySeparatorChar, '/'), File.ReadAllBytes(file));
        }
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Client.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("Client.slnx not found above " + AppContext.BaseDirectory);
    }
}
