using System.Text;
using Client.Foundation;
using Engine.Core;

namespace Client.Launch;

/// <summary>
/// A listed file found damaged when it is loaded: its entry leaves the installed list, in memory and on disk, so the
/// next start's update finds it missing and fetches it again. Main thread.
/// </summary>
internal static class DamagedInstall
{
    /// <summary>True, with the entry dropped and one line logged, when <paramref name="stored"/> lacks the listed md5.</summary>
    public static bool Check(LevelVersionData entry, ReadOnlySpan<byte> stored)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (string.IsNullOrEmpty(entry.md5) || FileDigest.SameDigest(FileDigest.Md5Hex(stored), entry.md5))
        {
            return false;
        }

        Drop(entry);
        return true;
    }

    /// <summary>As <see cref="Check(LevelVersionData, ReadOnlySpan{byte})"/> for a stored file; a missing file is damaged too.</summary>
    public static bool CheckFile(LevelVersionData entry, string path)
    {
        ArgumentNullException.ThrowIfNull(entry);
        bool damaged;
        try
        {
            damaged = !string.IsNullOrEmpty(entry.md5) && !FileDigest.SameDigest(FileDigest.Md5Hex(path), entry.md5);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            damaged = true;
        }

        if (damaged)
        {
            Drop(entry);
        }

        return damaged;
    }

    private static void Drop(LevelVersionData entry)
    {
        HotDataContext.Instance.LevelVersionDic.Remove(entry.name.TrimStart('/', '\\'));
        var path = LevelVersion.InstalledListPath;
        try
        {
            if (File.Exists(path))
            {
                var listed = LevelVersion.XmlToVerDictionary(File.ReadAllText(path));
                var sb = new StringBuilder();
                if (listed.TryGetValue(LevelVersion.AppVersionName, out var app))
                {
                    LevelVersion.AddLevelVersion(sb, app);
                }

                foreach (var kept in listed.Values)
                {
                    if (kept.name != LevelVersion.AppVersionName && kept.name != entry.name)
                    {
                        LevelVersion.AddLevelVersion(sb, kept);
                    }
                }

                InstallFiles.WriteTextAtomic(path, sb + LevelVersion.ListEnd);
            }

            Log.Error($"installed file {entry.name} does not have its listed md5; it is fetched again at the next start");
        }
        catch (Exception e) when (e is VersionListException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"installed file {entry.name} is damaged and could not be dropped from {HotDataContext.VersionListName}: {e.Message}");
        }
    }
}
