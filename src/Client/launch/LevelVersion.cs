using System.Collections;
using System.Globalization;
using System.Text;
using Client.Foundation;
using Engine.Core;
using Engine.Net;
using Engine.Routines;
using Engine.Storage;

namespace Client.Launch;

/// <summary>
/// The resource update pipeline, waited on by the launch: offered list, installer offer, first-run copy, full
/// package, comparison, carrier-data question and per-file downloads. The installed list names only files that are
/// on disk at every step. Routines on the main thread; downloads, the package decoder and the writer on their own threads.
/// </summary>
public sealed partial class LevelVersion : CustomWait
{
    public const string PrefAppVersion = "appversion";
    public const string PrefAppVersionMd5 = "appversion_md5";
    public const string PrefApkMd5 = "apk_md5";

    /// <summary>Offered files fetched at once by the download loop; results arrive once a frame, so the window sets the pace.</summary>
    internal const int FetchWindow = 512;

    /// <summary>Listed size (KB) the download loop holds in flight at most, so large files do not pile up in memory.</summary>
    internal const int FetchWindowKb = 32 * 1024;

    private const int MaxDigestMismatches = 3;

    public float downSizeLimitTips = 20;
    public Dictionary<string, LevelVersionData> localVerDataDic = new(StringComparer.Ordinal);
    public List<LevelVersionData> downVerDataList = [];
    public StringBuilder levelVersionXML = new();
    public string netVersion = "";
    public string webUrl;
    public ILevelMutual mutual;
    public LevelVersionBehaviour behaviour;
    public Dictionary<string, LevelVersionData> netVerDataDic = new(StringComparer.Ordinal);

    private readonly List<HttpDownLoad> downloads = [];
    private readonly List<Task> background = [];
    private bool m_keepWaiting = true;
    private bool firstRun;

    public LevelVersion(string webUrl, ILevelMutual mutual, float downSizeLimitTips)
    {
        if (mutual == null)
        {
            throw new ArgumentException("ILevelMutual:mutual is Null", nameof(mutual));
        }

        Log.Info("url:" + webUrl);
        this.webUrl = PlatfromHotUpdateAddress(webUrl ?? "");
        this.mutual = mutual;
        this.downSizeLimitTips = downSizeLimitTips;
        var host = new SceneObject("LevelVersionBehaviour");
        behaviour = host.AddComponent<LevelVersionBehaviour>();
        behaviour.StartRoutine(Pipeline());
    }

    /// <summary>True until the pipeline has completed.</summary>
    public bool keepWaiting => m_keepWaiting;

    public override bool KeepWaiting => m_keepWaiting;

    /// <summary>Why the last stage failed, for tests and logs (package, installer, writer); null when none did.</summary>
    public string? LastError { get; private set; }

    private static string InstalledListPath => HotDataContext.FileReadPath + HotDataContext.VersionListName;

    /// <summary>The root address joined with "androidRes" ('/' separators); empty stays empty.</summary>
    public static string PlatfromHotUpdateAddress(string resourceAddress)
    {
        if (string.IsNullOrEmpty(resourceAddress))
        {
            return "";
        }

        var joined = resourceAddress.EndsWith('/') || resourceAddress.EndsWith('\\') ? resourceAddress + "androidRes" : resourceAddress + "/androidRes";
        return joined.Replace('\\', '/');
    }

    /// <summary>Sum of the entries' sizes in KB.</summary>
    public static int GetNeedDownSize(List<LevelVersionData> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var sum = 0;
        foreach (var entry in list)
        {
            sum += entry.size;
        }

        return sum;
    }

    /// <summary>Writes the assembled list followed by its end over the installed list, in one replacement.</summary>
    public void SaveLevelVersion() => SaveLevelVersion(flushToDisk: true);

    /// <summary>The same; unflushed, the list is flushed on the thread pool after its rename, and nothing waits for that.</summary>
    internal void SaveLevelVersion(bool flushToDisk)
    {
        Directory.CreateDirectory(HotDataContext.FileReadPath);
        InstallFiles.WriteTextAtomic(InstalledListPath, levelVersionXML + ListEnd, flushToDisk);
        if (!flushToDisk)
        {
            FlushListLater();
        }
    }

    /// <summary>Full path of an entry's stored file, or null (logged) when its name is refused.</summary>
    internal static string? StoredPath(LevelVersionData entry)
    {
        var path = RefusedName(entry) == null ? InstalledPath.Combine(HotDataContext.FileReadPath, entry.RealName) : null;
        if (path == null)
        {
            Log.Error($"refused to store \"{entry.name}\" outside the installed files");
        }

        return path;
    }

    /// <summary>Waits for the pipeline's background threads to end (tests); false when one still runs.</summary>
    internal bool JoinBackground(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        foreach (var download in downloads)
        {
            if (!download.Join(Remaining(until)))
            {
                return false;
            }
        }

        // The writers are started by the work that prepares for them.
        if (prepared != null && !Ended(prepared, until))
        {
            return false;
        }

        Thread[] writers;
        lock (writerThreads)
        {
            writers = [.. writerThreads];
        }

        foreach (var writer in writers)
        {
            if (!writer.Join(Remaining(until)))
            {
                return false;
            }
        }

        Task[] tasks;
        lock (background)
        {
            tasks = [.. background];
        }

        foreach (var task in tasks)
        {
            if (!Ended(task, until))
            {
                return false;
            }
        }

        return decoderThread?.Join(Remaining(until)) ?? true;
    }

    private void FlushListLater()
    {
        lock (background)
        {
            background.Add(InstallFiles.FlushLater(InstalledListPath));
        }
    }

    /// <summary>
    /// Runs list and disk work on the thread pool while the frames go on (a list of many thousand entries would take
    /// frames of the main thread); its exception, a kill too, reaches the routine that waits.
    /// </summary>
    private IEnumerator OffMainThread(Action work)
    {
        var task = Task.Run(work);
        lock (background)
        {
            background.Add(task);
        }

        while (!task.IsCompleted)
        {
            yield return null;
        }

        task.GetAwaiter().GetResult();
    }

    /// <summary>A failed task (a kill too) has ended as well; the routine that waited for it saw the failure.</summary>
    private static bool Ended(Task task, DateTime until) => ((IAsyncResult)task).AsyncWaitHandle.WaitOne(Remaining(until));

    private static TimeSpan Remaining(DateTime until)
    {
        var left = until - DateTime.UtcNow;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    private static void SavePrefs()
    {
        UpdateCrashPoints.Check();
        PlayerPrefs.Save();
    }

    private static string FileUrl(string path) => new Uri(Path.GetFullPath(path)).AbsoluteUri;

    private static string BuiltInListUrl => FileUrl(HotDataContext.streamingReadPath + "/" + HotDataContext.VersionListName);

    private static string UrlPath(string realName) => realName.TrimStart('/', '\\');

    private void Complete()
    {
        m_keepWaiting = false;
        mutual.OnUpdateComplete();
    }

    private IEnumerator Pipeline()
    {
        // The update's code is compiled ahead first (started by the launch already), so no frame of the update
        // stalls compiling it at its first call.
        var compiled = LaunchWarmUp.Start();
        while (!compiled.IsCompleted)
        {
            yield return null;
        }

        // With no installed list (a first run) the built-in one is read while the offered one is fetched, so the
        // copy needs no frame of its own to wait for it.
        using var builtIn = File.Exists(InstalledListPath) ? null : new ListFetch(BuiltInListUrl);
        yield return DownLevelVersionXml();
        var stopHere = false;
        yield return CheckPackageUpdate(() => stopHere = true);
        UpdateCrashPoints.CheckAlive();
        while (stopHere)
        {
            // A higher major version: the installer takes over, this start goes no further.
            yield return null;
        }

        firstRun = !File.Exists(InstalledListPath);
        if (firstRun)
        {
            yield return OnStreamingCopyToPersistent(builtIn);
            UpdateCrashPoints.CheckAlive();
        }

        if (netVersion.Length == 0 || !HotDataContext.IsHotUpdate)
        {
            Complete();
            yield break;
        }

        if (localVerDataDic.Count == 0 && File.Exists(InstalledListPath))
        {
            yield return OffMainThread(LoadLocalVersionXml);
        }

        if (firstRun || PlayerPrefs.GetInt(PrefAppVersion, 0) == 0)
        {
            yield return DownDeCompressionPackage();
            UpdateCrashPoints.CheckAlive();
        }

        yield return OffMainThread(CheckVersion);
        if (downVerDataList.Count == 0)
        {
            Complete();
            yield break;
        }

        var need = GetNeedDownSize(downVerDataList) / 1024f;
        if (need > downSizeLimitTips)
        {
            var agreed = false;
            mutual.OnOutDownLimit(need, new DownLimitHandle(yes =>
            {
                if (yes)
                {
                    agreed = true;
                }
                else
                {
                    Application.Quit();
                }
            }));
            while (!agreed)
            {
                yield return null;
            }
        }

        yield return DownUpdateVersion();
        UpdateCrashPoints.CheckAlive();
        m_keepWaiting = false;
        EngineObject.Destroy(behaviour.SceneObject);
        mutual.OnUpdateComplete();
        Log.Info("下载更新完毕");
    }

    private IEnumerator DownLevelVersionXml()
    {
        if (webUrl.Length == 0)
        {
            yield break;
        }

        var url = webUrl + "/" + HotDataContext.VersionListName;
        using var list = new ListFetch(url);
        yield return list.Request;
        var error = list.Request.Error;
        if (error == null)
        {
            try
            {
                netVerDataDic = list.Read();
                error = netVerDataDic.TryGetValue(AppVersionName, out var app) ? null : "the offered list has no appversion entry";
                netVersion = app?.version ?? "";
            }
            catch (VersionListException e)
            {
                error = e.Message;
            }
        }

        if (error != null)
        {
            netVerDataDic.Clear();
            netVersion = "";
            Log.Error(url + "  " + error);
            mutual.TipsBox(ErrorCode.HotResAddressLose, "/LevelVersion.xml  " + error);
        }
    }

    private IEnumerator CheckPackageUpdate(Action stop)
    {
        if (netVersion.Length == 0)
        {
            yield break;
        }

        var parts = netVersion.Split('.');
        Log.Info("服务端版本号" + netVersion + ",本地版本号:" + SDKManager.getVersionName());
        int appMajor;
        try
        {
            appMajor = SDKManager.GetVersionArr()[0];
        }
        catch (FormatException e)
        {
            Log.Error(e.Message + "; no installer update is offered");
            yield break;
        }

        if (int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var offered) && offered > appMajor)
        {
            stop();
            mutual.OnAppVersionUpdate(new AppVersionHandle(() => behaviour.StartRoutine(ApkDownloadStart(parts[0]))));
        }
    }

    private IEnumerator ApkDownloadStart(string major)
    {
        var at = webUrl.IndexOf("/resource/", StringComparison.Ordinal);
        if (at < 0)
        {
            yield break;
        }

        var url = string.Format(CultureInfo.InvariantCulture, "{0}/resource/apks/{1}.apk", webUrl[..at], major);
        Log.Error(url);
        yield return ApkDownload(url, major);
    }

    private IEnumerator ApkDownload(string url, string apkVersion)
    {
        var apkPath = InstalledPath.Combine(HotDataContext.FileReadPath, apkVersion + ".apk");
        if (apkPath == null || InstalledPath.CheckPlainName(apkVersion) != null)
        {
            yield break;
        }

        using var md5Request = WebRequest.Get(url.Replace(".apk", ".txt", StringComparison.Ordinal)).Send();
        yield return md5Request;
        if (md5Request.Error != null)
        {
            HotShowBox.Show(md5Request.Error, Application.Quit);
            yield break;
        }

        var md5 = md5Request.Text.Trim();
        var stored = PlayerPrefs.GetString(PrefApkMd5, "");
        if (stored.Length > 0 && stored != md5 && File.Exists(apkPath))
        {
            InstallFiles.Delete(apkPath);
        }

        PlayerPrefs.SetString(PrefApkMd5, md5);
        SavePrefs();
        var download = new HttpDownLoad { ExpectedMd5 = md5 };
        downloads.Add(download);
        behaviour.onDestroy += download.Close;
        download.DownLoad(url, apkPath);
        yield return ReportDownload(download);
        if (download.Error != null)
        {
            LastError = download.Error;
            HotShowBox.Show(download.Error, Application.Quit);
            yield break;
        }

        mutual.OnApkDownloadFinish(apkPath);
    }

    /// <summary>Progress and speed of one large download, once a frame until it ends.</summary>
    private IEnumerator ReportDownload(HttpDownLoad download)
    {
        float elapsed = 0f;
        float mark = 1f;
        long lastMarkLength = 0;
        yield return null;
        while (!download.isDone && download.Error == null)
        {
            elapsed += Engine.Timing.Time.DeltaTime;
            var byteSize = -1;
            if (elapsed >= mark)
            {
                var now = download.curLength;
                byteSize = (int)Math.Min(int.MaxValue, now - lastMarkLength);
                lastMarkLength = now;
                mark += 1f;
            }

            mutual.OnDownResProgress(download.curLength, download.totalLength, byteSize);
            yield return null;
        }

        mutual.OnDownResProgress(download.curLength, download.totalLength, -1);
    }

    private IEnumerator OnStreamingCopyToPersistent(ListFetch? builtIn)
    {
        InstallFiles.DeleteTree(HotDataContext.FileReadPath.TrimEnd('/'));
        using var list = builtIn ?? new ListFetch(BuiltInListUrl);
        if (!list.Request.IsDone)
        {
            yield return list.Request;
        }

        if (list.Request.Error != null)
        {
            Log.Error(list.Request.Url);
            Log.Error("the built-in version list does not exist: " + list.Request.Error);
            yield break;
        }

        Directory.CreateDirectory(HotDataContext.FileReadPath);
        var listBytes = list.Request.Bytes;
        try
        {
            localVerDataDic = list.Read();
        }
        catch (VersionListException e)
        {
            Log.Error("the built-in version list is unreadable: " + e.Message);
            yield break;
        }

        var total = localVerDataDic.Count;
        var count = 0;
        foreach (var entry in localVerDataDic.Values)
        {
            if (entry.name == AppVersionName)
            {
                count++;
                continue;
            }

            mutual.OnInitFileProgressUpdate(count, total);
            using var file = WebRequest.Get(FileUrl(HotDataContext.streamingReadPath + "/" + UrlPath(entry.RealName))).Send();
            yield return file;
            count++;
            if (file.Error == null && StoredPath(entry) is { } path)
            {
                InstallFiles.WriteAtomic(path, file.Bytes);
            }

            mutual.OnInitFileProgressUpdate(count, total);
        }

        // The list goes last: until it is there, the next start copies again. Flushed off the main thread.
        InstallFiles.WriteAtomic(InstalledListPath, listBytes);
        FlushListLater();
        Log.Info("所有文件拷贝完成!!!!");
    }

    private void LoadLocalVersionXml()
    {
        if (localVerDataDic.Count > 0 || !File.Exists(InstalledListPath))
        {
            return;
        }

        try
        {
            localVerDataDic = XmlToVerDictionary(File.ReadAllText(InstalledListPath).TrimStart());
        }
        catch (Exception e) when (e is VersionListException or IOException or UnauthorizedAccessException)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "错误:{0}!   {1}LevelVersion.xml", e.Message, HotDataContext.FileReadPath));
            localVerDataDic = new Dictionary<string, LevelVersionData>(StringComparer.Ordinal);
        }
    }

    /// <summary>A version list fetched and read on the thread that fetched it: a list of many thousand entries would take frames of the main thread.</summary>
    private sealed class ListFetch : IDisposable
    {
        private Dictionary<string, LevelVersionData>? parsed;
        private VersionListException? unreadable;

        public ListFetch(string url)
        {
            Request = WebRequest.Get(url);
            Request.Arrived = (bytes, count) =>
            {
                try
                {
                    parsed = XmlToVerDictionary(Encoding.UTF8.GetString(bytes, 0, count).TrimStart());
                }
                catch (VersionListException e)
                {
                    unreadable = e;
                }

                // The body stays with the request (the copy writes it as it came).
                return false;
            };
            Request.Send();
        }

        public WebRequest Request { get; }

        /// <summary>The list, once the request is done without error; throws <see cref="VersionListException"/> when it is unreadable.</summary>
        public Dictionary<string, LevelVersionData> Read()
        {
            if (unreadable != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(unreadable);
            }

            return parsed ?? XmlToVerDictionary(Request.Text.TrimStart());
        }

        public void Dispose() => Request.Dispose();
    }
}
