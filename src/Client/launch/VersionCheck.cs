using System.Globalization;
using Client.Foundation;
using Engine.Core;

namespace Client.Launch;

/// <summary>
/// The installed list read at start and its comparison with the offered one: kept entries go into the list being
/// assembled, changed and new ones into the downloads, and installed files no longer offered are deleted (the list
/// saved first). Runs off the main thread, holding the installed list.
/// </summary>
internal sealed class VersionCheck
{
    private readonly LevelVersion owner;
    private readonly InstalledListBuilder list;
    private bool damaged;

    public VersionCheck(LevelVersion owner, InstalledListBuilder list)
    {
        this.owner = owner;
        this.list = list;
    }

    /// <summary>Reads the installed list when none is held yet; an unreadable one is logged and read as empty.</summary>
    public void LoadLocalVersionXml()
    {
        if (owner.localVerDataDic.Count > 0 || !File.Exists(LevelVersion.InstalledListPath))
        {
            return;
        }

        var read = ReadInstalled();
        damaged = read == null;
        owner.localVerDataDic = read ?? new Dictionary<string, LevelVersionData>(StringComparer.Ordinal);
    }

    public void CheckVersion()
    {
        using var hold = list.Open("comparison");
        var offeredList = owner.netVerDataDic;
        var app = offeredList[LevelVersion.AppVersionName];
        list.Clear();
        list.Add(app);
        offeredList.Remove(LevelVersion.AppVersionName);
        if (owner.localVerDataDic.Count == 0)
        {
            if (!File.Exists(LevelVersion.InstalledListPath))
            {
                owner.downVerDataList.AddRange(offeredList.Values);
                owner.localVerDataDic = new Dictionary<string, LevelVersionData>(StringComparer.Ordinal) { [LevelVersion.AppVersionName] = app };
                return;
            }

            if ((damaged ? null : ReadInstalled()) is not { } read)
            {
                Repair(offeredList, app);
                return;
            }

            owner.localVerDataDic = read;
        }

        var local = owner.localVerDataDic;
        var gone = new List<LevelVersionData>();
        foreach (var installed in local.Values)
        {
            if (!offeredList.ContainsKey(installed.name))
            {
                gone.Add(installed);
            }
        }

        foreach (var offered in offeredList.Values)
        {
            if (local.TryGetValue(offered.name, out var installed) && installed.md5 == offered.md5 && installed.IsMd5Name == offered.IsMd5Name
                && LevelVersion.StoredPath(installed) is { } path && File.Exists(path))
            {
                list.Add(offered);
            }
            else
            {
                owner.downVerDataList.Add(offered);
            }
        }

        if (gone.Count > 0)
        {
            // The list first, then the files: the saved list never names a deleted file.
            list.Save();
            foreach (var installed in gone)
            {
                if (installed.name != LevelVersion.AppVersionName && LevelVersion.StoredPath(installed) is { } path)
                {
                    InstallFiles.Delete(path);
                }
            }
        }
    }

    /// <summary>
    /// A damaged installed list is read as absent, and the files it named are not trusted: each offered file on disk
    /// is kept when its md5 is the offered one and fetched otherwise, and the list is saved at once with the kept ones.
    /// </summary>
    private void Repair(Dictionary<string, LevelVersionData> offeredList, LevelVersionData app)
    {
        var kept = new Dictionary<string, LevelVersionData>(StringComparer.Ordinal) { [LevelVersion.AppVersionName] = app };
        foreach (var offered in offeredList.Values)
        {
            if (LevelVersion.StoredPath(offered) is { } path && File.Exists(path) && FileDigest.SameDigest(FileDigest.Md5Hex(path), offered.md5))
            {
                list.Add(offered);
                kept[offered.name] = offered;
            }
            else
            {
                owner.downVerDataList.Add(offered);
            }
        }

        owner.localVerDataDic = kept;
        list.Save();
        Log.Info($"the installed list was damaged: {kept.Count - 1} installed files checked and kept, {owner.downVerDataList.Count} to fetch");
    }

    private static Dictionary<string, LevelVersionData>? ReadInstalled()
    {
        try
        {
            return LevelVersion.XmlToVerDictionary(File.ReadAllText(LevelVersion.InstalledListPath).TrimStart());
        }
        catch (Exception e) when (e is VersionListException or IOException or UnauthorizedAccessException)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "错误:{0}!   {1}LevelVersion.xml", e.Message, HotDataContext.FileReadPath));
            return null;
        }
    }
}
