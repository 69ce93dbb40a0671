using Client.Foundation;
using Engine.Core;

namespace App.Tests;

/// <summary>Points the persistent data folder at a fresh temporary folder, so the launch scene installs there.</summary>
internal sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        Path = Directory.CreateTempSubdirectory("app-data-").FullName;
        Application.PersistentDataPath = Path;
        HotDataContext.ResetPathCaches();
        HotDataContext.Instance = null;
    }

    public string Path { get; }

    public void Dispose()
    {
        HotDataContext.Instance = null;
        HotDataContext.IsHotUpdate = false;
        HotDataContext.ResetPathCaches();
        Directory.Delete(Path, true);
    }
}
