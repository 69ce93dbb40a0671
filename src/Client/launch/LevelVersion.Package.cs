/*
 * Installs the update's single archive, then works out which files still have to be fetched one by
 * one. The package routine downloads the archive and lets Zip7Tool feed its records to a callback:
 * the first record supplies the list against which the later ones are checked and stored. Both the
 * callback and the comparison append to levelVersionXML, and the comparison queues in
 * downVerDataList what is missing or different on disk. The package step has to run first, since
 * the comparison takes the appversion entry out of netVerDataDic. A failed package is not fatal,
 * as the comparison then works from the list on disk.
 */
using System.Collections;
using System.Text;
using Client.Foundation;
using Engine.Core;
using Engine.Storage;

namespace Client.Launch;

/// <summary>The full package step and the comparison of the offered list with the installed one.</summary>
public sealed partial class LevelVersion
{
    /// <summary>
    /// Null until the archive's first record has been read; PackageRecord tells the list record
    /// from file records by this.
    /// </summary>
    private Dictionary<string, LevelVersionData>? packageList;
    private ZipDecompressAsyncData? decoding;

    private Thread? decoderThread => decoding?.thread;
    private int totalCount;
    private int curCount;

    private IEnumerator DownDeCompressionPackage()
    {
        // The appversion entry doubles as the package's description, and its sizeKB is optional in
        // the list, so a size of 0 means there is no package to fetch.
        if (!netVerDataDic.TryGetValue(AppVersionName, out var entry) || entry.size == 0)
        {
            yield break;
        }

        var path = HotDataContext.FileReadPath + entry.RealName;
        var stored = PlayerPrefs.GetString(PrefAppVersionMd5, "");
        // A file left by a package with another md5 must not be taken for this one. With an equal
        // md5, or none stored, the file stays in place.
        if (stored.Length > 0 && stored != entry.md5 && File.Exists(path))
        {
            InstallFiles.Delete(path);
        }

        // Saved before the download starts, so that after a break the next start can tell which
        // package the file on disk belongs to.
        PlayerPrefs.SetString(PrefAppVersionMd5, entry.md5 ?? "");
        SavePrefs();
        var download = new HttpDownLoad { ExpectedMd5 = string.IsNullOrEmpty(entry.md5) ? null : entry.md5 };
        downloads.Add(download);
        behaviour.onDestroy += download.Close;
        download.DownLoad(webUrl + "/" + UrlPath(entry.RealName), path);
        yield return ReportDownload(download);
        UpdateCrashPoints.CheckAlive();
        if (download.Error != null)
        {
            LastError = download.Error;
            Log.Error(download.Error + "; going on with single files");
            InstallFiles.Delete(path);
            yield break;
        }

        mutual.OnDecompressProgressUpdate(0, 1, 0.5f, 1f);
        var data = new ZipDecompressAsyncData();
        decoding = data;
        behaviour.onDestroy += data.Interrupt;
        packageList = null;
        totalCount = 0;
        curCount = 0;
        // Decoding reports the slider's first half (0 to 0.5), while PackageRecord reports the
        // second half (0.5 to 1).
        yield return Zip7Tool.EnumDecompressToFiles(path, (cur, total) => mutual.OnDecompressProgressUpdate((int)cur, (int)total, 0f, 0.5f), PackageRecord, data);
        UpdateCrashPoints.CheckAlive();
        if (data.Error != null)
        {
            // The list saved before the first write names only files the package has not replaced.
            LastError = data.Error;
            Log.Error(data.Error + "; going on with single files");
            // Both are emptied so that CheckVersion starts a new list with its own head and,
            // finding the map empty, reads the installed list back from disk. PrefAppVersion is
            // not set on this path.
            levelVersionXML.Clear();
            localVerDataDic = new Dictionary<string, LevelVersionData>(StringComparer.Ordinal);
            InstallFiles.Delete(path);
            yield break;
        }

        // Flushed after the package's files: off the main thread, where it would hold a frame for long.
        yield return OffMainThread(SaveLevelVersion);
        levelVersionXML.Clear();
        localVerDataDic = new Dictionary<string, LevelVersionData>(StringComparer.Ordinal);
        // Set only after the list is saved: a break before this point leaves the package step due
        // again at the next start.
        PlayerPrefs.SetInt(PrefAppVersion, 1);
        SavePrefs();
        InstallFiles.Delete(path);
    }

    /// <summary>The per-record callback: the first record is the package's own list, every further one a file.</summary>
    private bool PackageRecord(string name, byte[] content)
    {
        if (packageList == null)
        {
            try
            {
                packageList = XmlToVerDictionary(Encoding.UTF8.GetString(content));
            }
            catch (VersionListException e)
            {
                // An empty map instead of null: the following records are counted but match
                // nothing, and none of them is mistaken for the list.
                packageList = new Dictionary<string, LevelVersionData>(StringComparer.Ordinal);
                Log.Error("the package's own list is unreadable: " + e.Message);
            }

            // Taken out so that totalCount covers files only, and appended first because the
            // appversion entry writes the XML head.
            if (packageList.Remove(AppVersionName, out var app))
            {
                AddLevelVersion(levelVersionXML, app);
            }
            else
            {
                AddLevelVersion(levelVersionXML, netVerDataDic[AppVersionName]);
            }

            totalCount = packageList.Count;
            SaveListWithoutReplacedFiles();
            mutual.OnDecompressProgressUpdate(curCount, totalCount, 0.5f, 1f);
            return false;
        }

        // Skipped records count too, so the progress does not stall on files that need no write.
        curCount++;
        var wrote = false;
        if (packageList.TryGetValue(name, out var entry) && IsCurrent(entry))
        {
            // The installed list already names this content under the same naming rule, so the
            // entry is carried over without a write.
            if (localVerDataDic.TryGetValue(name, out var installed) && installed.md5 == entry.md5 && installed.IsMd5Name == entry.IsMd5Name)
            {
                AddLevelVersion(levelVersionXML, entry);
            }
            else if (StoredPath(entry) is { } path)
            {
                // The file is stored before its entry is appended, so a failed write leaves no
                // entry for it.
                InstallFiles.WriteAtomic(path, content);
                AddLevelVersion(levelVersionXML, entry);
                wrote = true;
            }
        }

        mutual.OnDecompressProgressUpdate(curCount, totalCount, 0.5f, 1f);
        return wrote;
    }

    /// <summary>
    /// The package may differ from the offered list. If it holds a file with md5 "a" while "b" is
    /// offered, the record is skipped and CheckVersion queues the file for a single download.
    /// </summary>
    private bool IsCurrent(LevelVersionData packageEntry) =>
        netVerDataDic.TryGetValue(packageEntry.name, out var offered) && offered.md5 == packageEntry.md5 && offered.IsMd5Name == packageEntry.IsMd5Name;

    /// <summary>
    /// Before the package writes anything: the installed list without the entries whose stored files it will replace,
    /// so a break during the walk never leaves the list naming a file with other content.
    /// </summary>
    private void SaveListWithoutReplacedFiles()
    {
        if (localVerDataDic.Count == 0 || packageList == null)
        {
            return;
        }

        var replaced = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in packageList.Values)
        {
            var same = localVerDataDic.TryGetValue(entry.name, out var installed) && installed.md5 == entry.md5 && installed.IsMd5Name == entry.IsMd5Name;
            if (IsCurrent(entry) && !same)
            {
                // Collected by RealName, from which the stored path is built, because what counts
                // is the file on disk that gets overwritten.
                replaced.Add(entry.RealName);
            }
        }

        var sb = new StringBuilder();
        // Keeps the installed version while the package is not yet applied; the offered entry only
        // stands in when the installed list has none.
        AddLevelVersion(sb, localVerDataDic.TryGetValue(AppVersionName, out var app) ? app : netVerDataDic[AppVersionName]);
        foreach (var entry in localVerDataDic.Values)
        {
            if (entry.name != AppVersionName && !replaced.Contains(entry.RealName))
            {
                AddLevelVersion(sb, entry);
            }
        }

        Directory.CreateDirectory(HotDataContext.FileReadPath);
        InstallFiles.WriteTextAtomic(InstalledListPath, sb + ListEnd);
    }

    private void CheckVersion()
    {
        // Throws when the offered list has no appversion entry, and therefore also on a second
        // call with the same map, as the entry is removed below.
        var app = netVerDataDic[AppVersionName];
        AddLevelVersion(levelVersionXML, app);
        netVerDataDic.Remove(AppVersionName);
        if (localVerDataDic.Count == 0)
        {
            if (File.Exists(InstalledListPath))
            {
                try
                {
                    // An XML declaration is only valid at the very start of the text, hence the
                    // trim.
                    localVerDataDic = XmlToVerDictionary(File.ReadAllText(InstalledListPath).TrimStart());
                }
                catch (Exception e) when (e is VersionListException or IOException or UnauthorizedAccessException)
                {
                    Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "错误:{0}!   {1}LevelVersion.xml", e.Message, HotDataContext.FileReadPath));
                    // With an unreadable list nothing is compared, queued or deleted.
                    return;
                }
            }
            else
            {
                downVerDataList.AddRange(netVerDataDic.Values);
                localVerDataDic = new Dictionary<string, LevelVersionData>(StringComparer.Ordinal) { [AppVersionName] = app };
                return;
            }
        }

        var gone = new List<LevelVersionData>();
        foreach (var installed in localVerDataDic.Values)
        {
            // The installed appversion entry ends up here as well, because its offered counterpart
            // was removed above; the deletion loop skips it by name.
            if (!netVerDataDic.ContainsKey(installed.name))
            {
                gone.Add(installed);
            }
        }

        foreach (var offered in netVerDataDic.Values)
        {
            // A matching entry is not enough: if md5 and naming agree but the file has vanished
            // from disk, it is queued again. The file's content is not hashed here.
            if (localVerDataDic.TryGetValue(offered.name, out var installed) && installed.md5 == offered.md5 && installed.IsMd5Name == offered.IsMd5Name
                && StoredPath(installed) is { } path && File.Exists(path))
            {
                AddLevelVersion(levelVersionXML, offered);
            }
            else
            {
                downVerDataList.Add(offered);
            }
        }

        if (gone.Count > 0)
        {
            // The list first, then the files: the saved list never names a deleted file.
            SaveLevelVersion();
            foreach (var installed in gone)
            {
                if (installed.name != AppVersionName && StoredPath(installed) is { } path)
                {
                    InstallFiles.Delete(path);
                }
            }
        }
    }
}
