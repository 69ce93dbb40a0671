namespace Client.Foundation;

/// <summary>The persistent data and built-in ("streaming") folders, settings of the host.</summary>
public static class HostFolders
{
    public static string PersistentDataPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "data", "persistent");

    public static string StreamingAssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "data", "streaming");
}
