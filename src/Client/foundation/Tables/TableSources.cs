using Engine.Core;
using Engine.Resources;

namespace Client.Foundation;

/// <summary>
/// Where the table loader gets what it needs from outside: the bytes of a text resource, the error log and the
/// language edition. The defaults point at the resource loader, the engine log and the settings record; tests
/// replace them with in-memory stand-ins.
/// </summary>
public static class TableSources
{
    /// <summary>Bytes of the text resource at a resource path, or null when there is none. Main thread only.</summary>
    public static Func<string, byte[]?> ReadBytes = DefaultReadBytes;

    /// <summary>Writes one line at error level.</summary>
    public static Action<string> LogError = DefaultLogError;

    /// <summary>The current language edition (the settings record's <c>countries_version</c>).</summary>
    public static Func<int> Edition = DefaultEdition;

    /// <summary>Puts the three defaults back.</summary>
    public static void Reset()
    {
        ReadBytes = DefaultReadBytes;
        LogError = DefaultLogError;
        Edition = DefaultEdition;
    }

    // Through the resource loader: installed bundles when updates are on, the built-in resources otherwise.
    private static byte[]? DefaultReadBytes(string path) => (HotResources.Load(path) as TextAsset)?.Bytes;

    private static void DefaultLogError(string line) => Log.Error(line);

    private static int DefaultEdition() =>
        (int)(GameMainConfig.Instance
            ?? throw new InvalidOperationException("No start-up settings record (GameMainConfig): the language edition is unknown")).countries_version;
}
