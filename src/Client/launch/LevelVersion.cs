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
/// package, comparison, carrier-data question and per-file downloads, told in <see cref="Pipeline"/>. The installed
/// list names only files that are on disk at every step. Routines on the main thread; the stages that take longer
/// live in types of their own (<see cref="FirstRunCopy"/>, <see cref="PackageStep"/>, <see cref="VersionCheck"/>,
/// <see cref="DownloadWindow"/> with <see cref="FileWriters"/>), and the list being assembled in
/// <see cref="InstalledListBuilder"/>, which one stage writes at a time.
/// </summary>
public sealed partial class LevelVersion : CustomWait
{
    public const string PrefAppVersion = "appversion";
    public const string PrefAppVersionMd5 = "appversion_md5";
    public const string PrefApkMd5 = "apk_md5";

    /// <summary>Longest short answer read (the master's answer, the installer's md5 text).</summary>
    internal const int SmallAnswerBytes = 64 << 10;

    // How long the main thread waits for a step's short background work before leaving it to the next frames.
    private const int SameFrameWaitMs = 4;

    /// <summary>
    /// Largest installer accepted, a setting: the server offers no size for it, so a body past this is cut off and
    /// counted as a failed download rather than filling the disk.
    /// </summary>
    public static long MaxInstallerLength { get; set; } = DefaultMaxInstallerLength;

    public const long DefaultMaxInstallerLength = 2L << 30;

    /// <summary>Listed size (KB) stored since the last save of the installed list above which it is saved again.</summary>
    public const int sizeSaveVerFile = InstalledListBuilder.SaveEveryKb;

    public float downSizeLimitTips = 20;
    public Dictionary<string, LevelVersionData> localVerDataDic = new(StringComparer.Ordinal);
    public List<LevelVersionData> downVerDataList = [];
    public string netVersion = "";
    public string webUrl;
    public ILevelMutual mutual;
    public LevelVersionBehaviour behaviour;
    public Dictionary<string, LevelVersionData> netVerDataDic = new(StringComparer.Ordinal);

    private readonly InstalledListBuilder list;
    private readonly List<HttpDownLoad> downloads = [];
    private readonly List<Task> background = [];
    private PackageStep? package;
    private FileWriters? writers;
    private Task? prepared;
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
        list = new InstalledListBuilder(InstalledListPath, Track, why => (writers ?? throw new InvalidOperationException(why)).Fail(why));
        var host = new SceneObject("LevelVersionBehaviour");
        behaviour = host.AddComponent<LevelVersionBehaviour>();
        behaviour.StartRoutine(Pipeline());
    }

    /// <summary>True until the pipeline has completed.</summary>
    public bool keepWaiting => m_keepWaiting;

    public override bool KeepWaiting => m_keepWaiting;

    /// <summary>The installed list being assembled, as it would be saved now (without its end).</summary>
    public string levelVersionXML => list.Text;

    /// <summary>Why the last stage failed, for tests and logs (package, installer, writer); null when none did.</summary>
    public string? LastError { get; internal set; }

    /// <summary>Files the writer threads have stored.</summary>
    public int WriteFileCount => writers?.Written ?? 0;

    internal static string InstalledListPath => HotDataContext.FileReadPath + HotDataContext.VersionListName;

    internal static string BuiltInListUrl => FileUrl(HotDataContext.streamingReadPath + "/" + HotDataContext.VersionListName);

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

    /// <summary>Writes the assembled list followed by its end over the installed list, in one replacement; refused while a stage writes it.</summary>
    public void SaveLevelVersion()
    {
        using (list.Open("save"))
        {
            list.Save();
        }
    }

    /// <summary>One writer thread's body (the download loop starts them).</summary>
    public void FileWriteThreading() => (writers ?? throw new InvalidOperationException("the download loop has not started")).Run();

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

    internal static string FileUrl(string path) => new Uri(Path.GetFullPath(path)).AbsoluteUri;

    internal static string UrlPath(string realName) => realName.TrimStart('/', '\\');

    internal static void SavePrefs()
    {
        UpdateCrashPoints.Check();
        PlayerPrefs.Save();
    }

    /// <summary>Waits for the pipeline's background threads to end (tests); false when one still runs.</summary>
    internal bool JoinBackground(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        TimeSpan Remaining()
        {
            var left = until - DateTime.UtcNow;
            return left > TimeSpan.Zero ? left : TimeSpan.Zero;
        }

        foreach (var download in downloads)
        {
            if (!download.Join(Remaining()))
            {
                return false;
            }
        }

        // The writers are started by the work that prepares for them.
        if (prepared != null && !Ended(prepared, Remaining()))
        {
            return false;
        }

        if (writers != null && !writers.Join(Remaining))
        {
            return false;
        }

        Task[] tasks;
        lock (background)
        {
            tasks = [.. background];
        }

        foreach (var task in tasks)
        {
            if (!Ended(task, Remaining()))
            {
                return false;
            }
        }

        return package?.Decoding?.thread?.Join(Remaining()) ?? true;
    }

    /// <summary>Keeps a background task (a flush) for <see cref="JoinBackground"/>.</summary>
    internal void Track(Task task)
    {
        lock (background)
        {
            background.Add(task);
        }
    }

    /// <summary>
    /// Runs list and disk work on the thread pool while the frames go on (a list of many thousand entries would take
    /// frames of the main thread); its exception, a kill too, reaches the routine that waits.
    /// </summary>
    internal IEnumerator OffMainThread(Action work)
    {
        var task = Task.Run(work);
        Track(task);
        yield return Until(() => task.IsCompleted);
        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Waits for background work to be <paramref name="done"/>: up to a few milliseconds within this frame, then a
    /// frame at a time. Work of a few milliseconds (the check of a list of a few thousand entries, the writers' last
    /// stores and the list's save) would otherwise cost the update a whole frame per step.
    /// </summary>
    internal static IEnumerator Until(Func<bool> done)
    {
        if (EndsInThisFrame(done))
        {
            yield break;
        }

        while (!done())
        {
            yield return null;
        }
    }

    private static bool EndsInThisFrame(Func<bool> done)
    {
        // Timed by the high-resolution clock and yielding the core each turn: a sleep or the coarse tick count
        // could cost a whole frame on some systems.
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!done())
        {
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= SameFrameWaitMs)
            {
                return false;
            }

            Thread.Yield();
        }

        return true;
    }

    /// <summary>Starts a large download whose stop the host's destruction calls.</summary>
    internal HttpDownLoad StartDownload(string url, string path, string? md5, long maxLength = 0)
    {
        var download = new HttpDownLoad { ExpectedMd5 = md5, MaxLength = maxLength };
        downloads.Add(download);
        behaviour.onDestroy += download.Close;
        download.DownLoad(url, path);
        return download;
    }

    /// <summary>Progress and speed of one large download, once a frame until it ends.</summary>
    internal IEnumerator ReportDownload(HttpDownLoad download)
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

    /// <summary>A failed task (a kill too) has ended as well; the routine that waited for it saw the failure.</summary>
    private static bool Ended(Task task, TimeSpan timeout) => ((IAsyncResult)task).AsyncWaitHandle.WaitOne(timeout);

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
        // copy needs no frame of its own to wait for it; so are the temporaries of writes killed part-way removed.
        using var builtIn = File.Exists(InstalledListPath) ? null : new ListFetch(BuiltInListUrl);
        var leftovers = Task.Run(() => InstallFiles.RemoveLeftovers(HotDataContext.FileReadPath));
        Track(leftovers);
        yield return DownLevelVersionXml();
        while (!leftovers.IsCompleted)
        {
            yield return null;
        }

        if (leftovers.GetAwaiter().GetResult() is var removed and > 0)
        {
            Log.Info($"removed {removed} temporary files of writes broken off");
        }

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
            yield return new FirstRunCopy(this).OnStreamingCopyToPersistent(builtIn);
            UpdateCrashPoints.CheckAlive();
        }

        if (netVersion.Length == 0 || !HotDataContext.IsHotUpdate)
        {
            Complete();
            yield break;
        }

        var check = new VersionCheck(this, list);
        if (localVerDataDic.Count == 0 && File.Exists(InstalledListPath))
        {
            yield return OffMainThread(check.LoadLocalVersionXml);
        }

        if (firstRun || PlayerPrefs.GetInt(PrefAppVersion, 0) == 0)
        {
            package = new PackageStep(this, list);
            yield return package.Run();
            UpdateCrashPoints.CheckAlive();
        }

        yield return OffMainThread(check.CheckVersion);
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
        using var offered = new ListFetch(url);
        yield return offered.Request;
        var error = offered.Request.Error;
        if (error == null)
        {
            try
            {
                netVerDataDic = offered.Read();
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

        using var md5Request = WebRequest.Get(url.Replace(".apk", ".txt", StringComparison.Ordinal));
        md5Request.MaxBodyBytes = SmallAnswerBytes;
        md5Request.Send();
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
        var download = StartDownload(url, apkPath, md5, MaxInstallerLength);
        yield return ReportDownload(download);
        if (download.Error != null)
        {
            LastError = download.Error;
            HotShowBox.Show(download.Error, Application.Quit);
            yield break;
        }

        mutual.OnApkDownloadFinish(apkPath);
    }

    /// <summary>
    /// The download loop: the list of kept entries is saved and the replaced files deleted (off the main thread, the
    /// writers wait for it), then the window fetches in list order while the writers store, and the loop ends once
    /// they have saved the list.
    /// </summary>
    private IEnumerator DownUpdateVersion()
    {
        var n = downVerDataList.Count;
        using var hold = list.Open("download");
        list.BeginDownloads(downVerDataList);
        var fileWriters = new FileWriters(list, n);
        writers = fileWriters;

        // Starting threads can hold the main thread up for long when the machine is busy: they start on the pool too.
        prepared = Task.Run(() =>
        {
            var before = Task.Run(PrepareForWrites);
            fileWriters.Start(before);
            before.GetAwaiter().GetResult();
        });

        var window = new DownloadWindow(this, downVerDataList, fileWriters);
        for (var step = window.Take(); step != DownloadWindow.Step.AllTaken; step = window.Take())
        {
            if (step == DownloadWindow.Step.Stopped)
            {
                // Every file before the stop is stored, the list saved, then the loop ends.
                fileWriters.Stop();
                while (!fileWriters.Ended)
                {
                    yield return new WaitForSeconds(0.1f);
                }

                EndWrites(fileWriters);
                yield break;
            }

            if (step == DownloadWindow.Step.RetryLater)
            {
                yield return new WaitForSeconds(0.2f);
                window.Retry();
            }
            else
            {
                yield return null;
            }
        }

        yield return Until(() => fileWriters.Ended);

        EndWrites(fileWriters);
        mutual.OnUpdateProgress(n, n);
    }

    /// <summary>The list without the entries being replaced is saved, then their old files are deleted.</summary>
    private void PrepareForWrites()
    {
        Directory.CreateDirectory(HotDataContext.FileReadPath);
        list.Save();
        foreach (var entry in downVerDataList)
        {
            if (localVerDataDic.TryGetValue(entry.name, out var installed) && StoredPath(installed) is { } old)
            {
                InstallFiles.Delete(old);
            }
        }
    }

    private void EndWrites(FileWriters fileWriters)
    {
        BodyPool.Trim();
        if (fileWriters.Error != null)
        {
            LastError = fileWriters.Error;
            mutual.TipsBox(ErrorCode.DownloadFailed, fileWriters.Error);
        }
    }
}
