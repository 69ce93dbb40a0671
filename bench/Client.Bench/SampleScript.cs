using System.Runtime.Loader;

namespace Client.Bench;

/// <summary>The sample script assembly copied beside the benchmarks (found from the runner's own folder upwards).</summary>
internal static class SampleScript
{
    public static byte[] Read(string extension)
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            var path = Path.Combine(folder.FullName, "DLL", "HotFix_Project" + extension);
            if (File.Exists(path))
            {
                return File.ReadAllBytes(path);
            }
        }

        throw new FileNotFoundException("DLL/HotFix_Project" + extension + " is not beside the benchmarks; build bench/Client.Bench first.");
    }

    /// <summary>The reference load: the bytes straight into a collectible context and their types listed, no checks, no set-up.</summary>
    public static int PlainLoad(byte[] dll)
    {
        var context = new AssemblyLoadContext("reference", isCollectible: true);
        try
        {
            using var stream = new MemoryStream(dll, writable: false);
            return context.LoadFromStream(stream).GetTypes().Length;
        }
        finally
        {
            context.Unload();
        }
    }
}
