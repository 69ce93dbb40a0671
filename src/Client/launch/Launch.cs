using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Client.Foundation;
using Client.ScriptHost;
using Engine.Core;
using Engine.Net;
using Engine.Resources;
using Engine.Routines;

namespace Client.Launch;

/// <summary>
/// The entry of the client: frame rate and channel, the built-in launch texts, the master-address request (every 3 s,
/// at most 20 times, the first answer wins), the resource update, then the script assembly is loaded and "GameMain"
/// takes over. Main thread only.
/// </summary>
public sealed class Launch : Component
{
    public const int MaxAttempts = 20;
    public const int MasterPort = 2017;
    public const float CarrierPromptLimitMb = 20f;
    public const string GameMainTypeName = "GameMain";

    public float maxHttpDelayTime = 3;
    public SceneObject? netDisntHotShowBox;
    public bool isGetMasterAddressExcute;
    public int platform_type;

    /// <summary>True once "Launch" was called on the script's entry object.</summary>
    public bool HandedOver { get; private set; }

    /// <summary>The update pipeline of this launch, once it runs (tests watch it).</summary>
    public LevelVersion? Pipeline { get; private set; }

    /// <summary>The master-request address for a host setting ("host" or "host:port"), version and channel type.</summary>
    public static string MasterAddress(string host, string packageId, string version, int platformType)
    {
        ArgumentNullException.ThrowIfNull(host);
        var authority = host.Contains(':', StringComparison.Ordinal) && !host.StartsWith('[') ? host : host + ":" + MasterPort.ToString(CultureInfo.InvariantCulture);
        return string.Create(
            CultureInfo.InvariantCulture,
            $"http://{authority}/getversion?pkgName={Uri.EscapeDataString(packageId)}&version={Uri.EscapeDataString(version)}&pt={platformType}");
    }

    /// <summary>The master answer from its text: unescaped, trimmed, read as JSON. Throws <see cref="FormatException"/> when it is none.</summary>
    public static SerFirstInfo ParseAnswer(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            var json = Regex.Unescape(text).Trim();
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the answer is not a JSON object");
            }

            return new SerFirstInfo
            {
                serverAccountIp = Read(doc.RootElement, "serverAccountIp"),
                serverGameIp = Read(doc.RootElement, "serverGameIp"),
                hotUrl = Read(doc.RootElement, "hotUrl"),
            };
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            throw new FormatException(e.Message, e);
        }
    }

    /// <summary>"{0}.{1}.{2}" of the application version; a piece that is not a number throws <see cref="FormatException"/>.</summary>
    public static string VersionText()
    {
        var v = SDKManager.GetVersionArr();
        int At(int i) => i < v.Length ? v[i] : 0;
        return string.Create(CultureInfo.InvariantCulture, $"{At(0)}.{At(1)}.{At(2)}");
    }

    /// <summary>Loads the built-in launch texts "Fix/FixLocalization" when they exist.</summary>
    public static void LoadFixLanguageConfig()
    {
        if (Resources.Load<TextAsset>(LanguageMgr.BuiltInTablePath) is { Bytes.Length: > 0 } table)
        {
            LanguageMgr.LoadConfig(table.Bytes);
        }
    }

    protected override IEnumerator? Start() => Opening();

    private static string Read(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    private static GameMainConfig Config() => GameMainConfig.Instance ?? throw new InvalidOperationException("the launch scene has no GameMainConfig");

    private IEnumerator Opening()
    {
        LaunchWarmUp.Start();
        Application.TargetFrameRate = 30;
        platform_type = SDKManager.platform_type;
        SDKManager.Initialize();
        LoadFixLanguageConfig();
        HotDataContext.IsHotUpdate = Config().useHotUpdate;
        var next = HotUpdate();
        yield return RequestMasterAddress(next);
    }

    private IEnumerator RequestMasterAddress(IEnumerator next)
    {
        var attempt = 0;
        while (true)
        {
            StartRoutine(HttpGetMasterAddress(next));
            yield return new WaitForSeconds(maxHttpDelayTime);
            if (isGetMasterAddressExcute)
            {
                yield break;
            }

            attempt++;
            if (attempt >= MaxAttempts)
            {
                break;
            }
        }

        Log.Error("Error: Master Http Network isnot ack!!!");
        if (netDisntHotShowBox == null && !isGetMasterAddressExcute)
        {
            netDisntHotShowBox = HotShowBox.Show(LanguageMgr.Get("warnText_NetworkDiscnt"), Application.Quit);
        }
    }

    private IEnumerator HttpGetMasterAddress(IEnumerator next)
    {
        string version;
        try
        {
            version = VersionText();
        }
        catch (FormatException e)
        {
            // Every attempt would fail the same way: say so once, plainly, instead of waiting for the no-answer box.
            Log.Error(e.Message);
            if (!isGetMasterAddressExcute)
            {
                isGetMasterAddressExcute = true;
                HotShowBox.Show(e.Message, Application.Quit);
                StopAllRoutines();
            }

            yield break;
        }

        var url = MasterAddress(Config().ip, Application.Identifier, version, platform_type);
        Log.Info(url);
        using var request = WebRequest.Get(url);
        request.MaxBodyBytes = LevelVersion.SmallAnswerBytes;
        request.Send();
        yield return request;
        if (request.Error != null && request.StatusCode == 0)
        {
            Log.Info(request.Error);
            yield break;
        }

        if (!request.IsDone || isGetMasterAddressExcute)
        {
            yield break;
        }

        SerFirstInfo info;
        try
        {
            if (request.Error != null)
            {
                throw new FormatException(request.Error);
            }

            info = ParseAnswer(request.Text);
        }
        catch (FormatException e)
        {
            // Not taken as the answer: the remaining attempts may still bring one.
            Log.Error("Master0 :" + e.Message + "  text:" + request.Text);
            yield break;
        }

        if (netDisntHotShowBox is { IsAlive: true } box)
        {
            Destroy(box);
        }

        netDisntHotShowBox = null;
        isGetMasterAddressExcute = true;
        if (string.IsNullOrEmpty(info.serverAccountIp) || string.IsNullOrEmpty(info.serverGameIp))
        {
            HotShowBox.Show(LevelMutual.Format(LanguageMgr.Get("warnText_ChannelIDError"), platform_type.ToString(CultureInfo.InvariantCulture)), Application.Quit);
            StopAllRoutines();
            yield break;
        }

        var config = Config();
        config.accountIp = info.serverAccountIp;
        config.serverListIp = info.serverGameIp;
        if (!string.IsNullOrEmpty(info.hotUrl))
        {
            config.hotURL = info.hotUrl;
        }

        yield return next;
    }

    private IEnumerator HotUpdate()
    {
        var config = Config();
        if (config.useHotUpdate && string.IsNullOrEmpty(config.hotURL))
        {
            config.hotShowSlider = false;
        }

        if (config.useHotUpdate)
        {
            Pipeline = new LevelVersion(config.hotURL ?? "", new LevelMutual(), CarrierPromptLimitMb);
            yield return Pipeline;
        }

        yield return OnUpdateComplete();
    }

    private IEnumerator OnUpdateComplete()
    {
        LanguageMgr.isLoad = false;
        HotDataContext.Instance = null;
        var loaded = false;
        yield return LoadHotDllDomain(ok => loaded = ok);
        if (!loaded)
        {
            yield break;
        }

        HotComponenetHelper.AddComponent(SceneObject, GameMainTypeName);
        if (ScriptRuntimeManager.GameMainObj is { } main)
        {
            ScriptRuntimeManager.Invoke(main, [new InvokeStack("Launch", InvokeType.Method)]);
            HandedOver = true;
        }
        else
        {
            Log.Error("the script has no GameMain to hand over to");
        }
    }

    private IEnumerator LoadHotDllDomain(Action<bool> done)
    {
        ScriptRuntimeManager.appdomain = null;
        if (InstalledScriptUnusable() is { } unusable)
        {
            RefuseScript(unusable.Path, unusable.Reason);
            done(false);
            yield break;
        }

        using var www = new HotWWW(ScriptRuntimeManager.dllPath);
        yield return www;
        if (!string.IsNullOrEmpty(www.error))
        {
            RefuseScript(HotWWW.NewURl(ScriptRuntimeManager.dllPath), www.error);
            done(false);
            yield break;
        }

        var publisherKey = Config().publisherKey;
        if (string.IsNullOrWhiteSpace(publisherKey))
        {
            Log.Warning(ScriptPublisher.UnsignedWarning);
        }
        else
        {
            using var signature = new HotWWW(ScriptRuntimeManager.dllPath + ScriptPublisher.SignatureSuffix);
            yield return signature;
            if (ScriptPublisher.Verify(www.bytes ?? [], string.IsNullOrEmpty(signature.error) ? signature.bytes : null, publisherKey) is { } refused)
            {
                Log.Error(refused);
                done(false);
                yield break;
            }
        }

        try
        {
            ScriptRuntimeManager.InstanceAppDomain(www.bytes, null, ScriptRuntimeManager.KeptImagesPath);
        }
        catch (Exception e)
        {
            // The domain logged why; the client stays up without the script.
            Log.Error("the script is not started (" + e.GetType().Name + ")");
            done(false);
            yield break;
        }

        done(ScriptRuntimeManager.appdomain != null);
    }

    // The player cannot go on without the script: one line in the log, and the box whose button quits (the same
    // words, broken where the box would otherwise cut the path off). It takes the place of any box still open.
    private static void RefuseScript(string path, string reason)
    {
        const string Missing = "the script assembly is missing or damaged: ";
        Log.Error(Missing + path + " (" + reason + ")");

        // An update box still open (the failed download's) would show through this one; this box says it all.
        foreach (var open in SceneObject.FindObjectsOfType<HotShowBox>())
        {
            EngineObject.Destroy(open.SceneObject);
        }

        HotShowBox.Show(Missing + "\n" + path + "\n(" + reason + ")", Application.Quit);
    }

    /// <summary>
    /// With updates on, the script assembly must be installed with the md5 its list gives: a download that failed
    /// leaves none to fall back on. A damaged copy is deleted (the next start fetches it again). Returns the path and
    /// the reason, or null when the installed copy is sound or updates are off.
    /// </summary>
    private static (string Path, string Reason)? InstalledScriptUnusable()
    {
        if (!HotDataContext.IsHotUpdate)
        {
            return null;
        }

        if (!HotDataContext.Instance.LevelVersionDic.TryGetValue(ScriptRuntimeManager.dllPath, out var entry))
        {
            return (InstalledPath.Combine(HotDataContext.FileReadPath, ScriptRuntimeManager.dllPath) ?? ScriptRuntimeManager.dllPath, "not in the installed list");
        }

        var path = LevelVersion.StoredPath(entry);
        if (path == null)
        {
            return (entry.name, "a name outside the installed files");
        }

        if (!File.Exists(path))
        {
            return (path, "not installed");
        }

        if (FileDigest.SameDigest(FileDigest.Md5Hex(path), entry.md5))
        {
            return null;
        }

        InstallFiles.Delete(path);
        return (path, "md5 differs from its list; restart to fetch it again");
    }

    /// <summary>The master host's answer.</summary>
    public struct SerFirstInfo
    {
        public string serverAccountIp;
        public string serverGameIp;
        public string hotUrl;
    }
}
