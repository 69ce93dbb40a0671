/*
 * Builds the content folder into a temporary folder on first use and points the process-wide
 * resource provider at the result. Serve triggers the build through the lazy field; Release only
 * resets the provider, so the built folder serves later tests until the process exits.
 */
extern alias tool;

using Engine.Resources;
using Builder = tool::ContentBuilder.Builder;

namespace Client.Tests.Battle;

/// <summary>The content build's built-in resources (unit templates, pictures), made once per test run and served to the loader.</summary>
internal static class BattleContent
{
    private static readonly Lazy<string> Folder = new(Build);

    public static void Serve() => Resources.Provider = new FolderResourceProvider(Folder.Value);

    public static void Release() => Resources.Reset();

    private static string Build()
    {
        var folder = Path.Combine(Path.GetTempPath(), "battle-content-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var content = AppContext.BaseDirectory;
        // Climbs from the test binaries to the nearest ancestor holding "content"; past the root
        // GetDirectoryName returns null, which ends the climb with the exception.
        while (!Directory.Exists(Path.Combine(content, "content")))
        {
            content = Path.GetDirectoryName(content) ?? throw new DirectoryNotFoundException("content/ not found above the test folder");
        }

        new Builder(Path.Combine(content, "content"), folder).Build(force: false);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(folder, recursive: true);
        return folder;
    }
}
