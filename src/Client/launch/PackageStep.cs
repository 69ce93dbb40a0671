using System.Collections;
using System.Text;
using Client.Foundation;
using Engine.Core;
using Engine.Storage;

namespace Client.Launch;

/// <summary>
/// The full package: downloaded (resumed when the md5 is the same), unpacked record by record on the main thread,
/// each current file written and listed, then the list saved and the package deleted. Holds the installed list for
/// the whole step.
/// </summary>
internal sealed class PackageStep
{
    private readonly LevelVersion owner;
    private readonly InstalledListBuilder list;
    private Dictionary<string, LevelVersionData>? packageList;
    private int totalCount;
    private int curCount;

    public PackageStep(LevelVersion owner, InstalledListBuilder list)
    {
        this.owner = owner;
        this.list = list;
    }

    /// <summary>The decoder, once started; its thread is waited for by the owner's join.</summary>
    public ZipDecompressAsyncData? Decoding { get; private set; }

    public IEnumerator Run()
    {
        if (!owner.netVerDataDic.TryGetValue(LevelVersion.AppVersionName, out var entry) || entry.size == 0)
        {
            yield break;
        }

        var path = HotDataContext.FileReadPath + entry.RealName;
        var stored = PlayerPrefs.GetString(LevelVersion.PrefAppVersionMd5, "");
        if (stored.Length > 0 && stored != entry.md5 && File.Exists(path))
        {
            InstallFiles.Delete(path);
        }

        PlayerPrefs.SetString(LevelVersion.PrefAppVersionMd5, entry.md5 ?? "");
        LevelVersion.SavePrefs();
        // Bounded by the listed size, with room for the rounding of the size field.
        var download = owner.StartDownload(owner.webUrl + "/" + LevelVersion.UrlPath(entry.RealName), path, string.IsNullOrEmpty(entry.md5) ? null : entry.md5, (entry.size + 2L) * 1024);
        yield return owner.ReportDownload(download);
        UpdateCrashPoints.CheckAlive();
        if (download.Error != null)
        {
            owner.LastError = download.Error;
            Log.Error(download.Error + "; going on with single files");
            InstallFiles.Delete(path);
            yield break;
        }

        owner.mutual.OnDecompressProgressUpdate(0, 1, 0.5f, 1f);
        var data = new ZipDecompressAsyncData();
        Decoding = data;
        owner.behaviour.onDestroy += data.Interrupt;
        packageList = null;
        totalCount = 0;
        curCount = 0;
        using (list.Open("package"))
        {
            list.Clear();
            yield return Zip7Tool.EnumDecompressToFiles(path, (cur, total) => owner.mutual.OnDecompressProgressUpdate((int)cur, (int)total, 0f, 0.5f), Record, data);
            UpdateCrashPoints.CheckAlive();
            if (data.Error != null)
            {
                // The list saved before the first write names only files the package has not replaced.
                owner.LastError = data.Error;
                Log.Error(data.Error + "; going on with single files");
                list.Clear();
                owner.localVerDataDic = new Dictionary<string, LevelVersionData>(StringComparer.Ordinal);
                InstallFiles.Delete(path);
                yield break;
            }

            // Flushed after the package's files: off the main thread, where it would hold a frame for long.
            yield return owner.OffMainThread(() => list.Save());
            list.Clear();
        }

        owner.localVerDataDic = new Dictionary<string, LevelVersionData>(StringComparer.Ordinal);
        PlayerPrefs.SetInt(LevelVersion.PrefAppVersion, 1);
        LevelVersion.SavePrefs();
        InstallFiles.Delete(path);
    }

    /// <summary>The per-record callback: the first record is the package's own list, every further one a file.</summary>
    private bool Record(string name, byte[] content)
    {
        if (packageList == null)
        {
            try
            {
                packageList = LevelVersion.XmlToVerDictionary(Encoding.UTF8.GetString(content));
            }
            catch (VersionListException e)
            {
                packageList = new Dictionary<string, LevelVersionData>(StringComparer.Ordinal);
                Log.Error("the package's own list is unreadable: " + e.Message);
            }

            list.Add(packageList.Remove(LevelVersion.AppVersionName, out var app) ? app : owner.netVerDataDic[LevelVersion.AppVersionName]);
            totalCount = packageList.Count;
            SaveListWithoutReplacedFiles();
            owner.mutual.OnDecompressProgressUpdate(curCount, totalCount, 0.5f, 1f);
            return false;
        }

        curCount++;
        var wrote = false;
        if (packageList.TryGetValue(name, out var entry) && IsCurrent(entry))
        {
            if (owner.localVerDataDic.TryGetValue(name, out var installed) && installed.md5 == entry.md5 && installed.IsMd5Name == entry.IsMd5Name)
            {
                list.Add(entry);
            }
            else if (LevelVersion.StoredPath(entry) is { } path)
            {
                InstallFiles.WriteAtomic(path, content);
                list.Add(entry);
                wrote = true;
            }
        }

        owner.mutual.OnDecompressProgressUpdate(curCount, totalCount, 0.5f, 1f);
        return wrote;
    }

    private bool IsCurrent(LevelVersionData packageEntry) =>
        owner.netVerDataDic.TryGetValue(packageEntry.name, out var offered) && offered.md5 == packageEntry.md5 && offered.IsMd5Name == packageEntry.IsMd5Name;

    /// <summary>
    /// Before the package writes anything: the installed list without the entries whose stored files it will replace,
    /// so a break during the walk never leaves the list naming a file with other content.
    /// </summary>
    private void SaveListWithoutReplacedFiles()
    {
        var local = owner.localVerDataDic;
        if (local.Count == 0 || packageList == null)
        {
            return;
        }

        var replaced = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in packageList.Values)
        {
            var same = local.TryGetValue(entry.name, out var installed) && installed.md5 == entry.md5 && installed.IsMd5Name == entry.IsMd5Name;
            if (IsCurrent(entry) && !same)
            {
                replaced.Add(entry.RealName);
            }
        }

        var sb = new StringBuilder();
        LevelVersion.AddLevelVersion(sb, local.TryGetValue(LevelVersion.AppVersionName, out var app) ? app : owner.netVerDataDic[LevelVersion.AppVersionName]);
        foreach (var entry in local.Values)
        {
            if (entry.name != LevelVersion.AppVersionName && !replaced.Contains(entry.RealName))
            {
                LevelVersion.AddLevelVersion(sb, entry);
            }
        }

        Directory.CreateDirectory(HotDataContext.FileReadPath);
        InstallFiles.WriteTextAtomic(LevelVersion.InstalledListPath, sb + LevelVersion.ListEnd);
    }
}
