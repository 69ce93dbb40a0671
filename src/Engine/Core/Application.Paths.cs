using Engine.Storage;

namespace Engine.Core;

/// <summary>Application services: data folders, identity, quitting, URLs and reachability. Main thread only.</summary>
public static partial class Application
{
    /// <summary>Name of the built-in resources folder next to the executable.</summary>
    public const string BuiltInFolderName = "BuiltIn";

    private const int MaxRecordedUrls = 64;

    private static readonly List<string> OpenedUrlList = [];
    private static string? persistentDataPath;
    private static bool persistentDataReady;
    private static string? streamingAssetsPath;

    /// <summary>Writable per-user folder for saved data (the App's --data option sets it). Created on first read.</summary>
    public static string PersistentDataPath
    {
        get
        {
            if (persistentDataPath == null || !persistentDataReady)
            {
                persistentDataPath ??= DefaultPersistentDataPath();
                Directory.CreateDirectory(persistentDataPath);
                persistentDataReady = true;
            }

            return persistentDataPath;
        }
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            var full = Path.GetFullPath(value);
            if (persistentDataPath == full)
            {
                return;
            }

            persistentDataPath = full;
            persistentDataReady = false;
            PlayerPrefs.Reopen();
        }
    }

    /// <summary>Read-only shipped files: the built-in resources folder next to the executable (settable for tests and tools).</summary>
    public static string StreamingAssetsPath
    {
        get => streamingAssetsPath ??= Path.Combine(AppContext.BaseDirectory, BuiltInFolderName);
        set => streamingAssetsPath = Path.GetFullPath(value);
    }

    /// <summary>The package identifier (sent to the master host).</summary>
    public static string Identifier { get; set; } = "com.pelvoy.qorm";

    /// <summary>The application's version text, "."-separated integers.</summary>
    public static string Version { get; set; } = "1.0.0";

    /// <summary>The platform the application runs on.</summary>
    public static AppPlatform Platform { get; set; } = DetectPlatform();

    /// <summary>How the device reaches the internet; settable (headless and tests).</summary>
    public static Reachability InternetReachability { get; set; } = Reachability.ViaLocalArea;

    /// <summary>True while the frame loop runs (between EngineRuntime.Start and Shutdown).</summary>
    public static bool IsPlaying => EngineRuntime.IsRunning;

    /// <summary>True once <see cref="Quit"/> was called; the host loop ends the run at the end of that frame.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Raised once when <see cref="Quit"/> is first called.</summary>
    public static event Action? Quitting;

    /// <summary>URLs passed to <see cref="OpenURL"/> (most recent last, bounded).</summary>
    public static IReadOnlyList<string> OpenedUrls => OpenedUrlList;

    /// <summary>What <see cref="OpenURL"/> does beyond recording the URL; null (headless) does nothing more.</summary>
    public static Action<string>? UrlHandler { get; set; }

    /// <summary>Asks the host loop to end the run; preferences are saved.</summary>
    public static void Quit()
    {
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        PlayerPrefs.Save();
        Quitting?.Invoke();
    }

    /// <summary>Records the URL and hands it to <see cref="UrlHandler"/> when one is installed.</summary>
    public static void OpenURL(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (OpenedUrlList.Count == MaxRecordedUrls)
        {
            OpenedUrlList.RemoveAt(0);
        }

        OpenedUrlList.Add(url);

        // The query may carry an account token: only the address before it is logged.
        var query = url.IndexOf('?', StringComparison.Ordinal);
        Log.Info("Open URL: " + (query < 0 ? url : url[..query]));
        UrlHandler?.Invoke(url);
    }

    /// <summary>Clears per-run state (quit request, recorded URLs); called when a new world starts.</summary>
    public static void ResetRunState()
    {
        QuitRequested = false;
        OpenedUrlList.Clear();
    }

    private static string DefaultPersistentDataPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(AppContext.BaseDirectory, ".data");
        }

        return Path.Combine(root, Identifier);
    }

    private static AppPlatform DetectPlatform()
    {
        if (OperatingSystem.IsAndroid())
        {
            return AppPlatform.Android;
        }

        if (OperatingSystem.IsIOS())
        {
            return AppPlatform.IOS;
        }

        if (OperatingSystem.IsLinux())
        {
            return AppPlatform.Linux;
        }

        if (OperatingSystem.IsWindows())
        {
            return AppPlatform.Windows;
        }

        return OperatingSystem.IsMacOS() ? AppPlatform.MacOS : AppPlatform.Unknown;
    }
}
