using System.Globalization;
using Client.Foundation;
using Engine.Core;

namespace Client.Launch;

/// <summary>
/// The static facade over the publisher channel. <see cref="Initialize"/> makes the kept scene object "SDKManager"
/// with the channel the settings' <c>platform_type</c> selects. Main thread only.
/// </summary>
public static class SDKManager
{
    /// <summary>Name of the channel's scene object (channel messages are sent to it).</summary>
    public const string ObjectName = "SDKManager";

    private static SceneObject? channelObject;

    /// <summary>The channel component; none before <see cref="Initialize"/>.</summary>
    public static IPlatform? platform { get; set; }

    /// <summary>When set, the next <see cref="Login"/> goes straight to the server list.</summary>
    public static bool isSwitchLogin { get; set; }

    /// <summary>The channel account name.</summary>
    public static string account { get; set; } = "";

    /// <summary>The device id the channel reported.</summary>
    public static string DeviceID { get; set; } = "";

    /// <summary>The channel type of the launch settings.</summary>
    public static int platform_type => (int)(GameMainConfig.Instance?.platform_type ?? PLATFORM_TYPE.none);

    /// <summary>Makes the channel object and its channel, then starts the channel.</summary>
    public static void Initialize()
    {
        if (channelObject is { IsAlive: true })
        {
            EngineObject.Destroy(channelObject);
        }

        channelObject = new SceneObject(ObjectName);
        SceneObjectExtension.KeepAcrossScenes(channelObject);
        if (platform is not { IsAlive: true })
        {
            platform = AddChannel(channelObject, platform_type);
        }

        platform.Init();
    }

    /// <summary>The channel component a type selects; types without a channel of their own get <see cref="NonePlatform"/>.</summary>
    public static IPlatform AddChannel(SceneObject go, int type)
    {
        ArgumentNullException.ThrowIfNull(go);

        return (PLATFORM_TYPE)type switch
        {
            PLATFORM_TYPE.quick => go.AddComponent<QuickPlatform>(),
            PLATFORM_TYPE.VUQAndroid => go.AddComponent<VUQAndroidPlatform>(),
            PLATFORM_TYPE.VUQIOS => go.AddComponent<VUQIosPlatform>(),
            PLATFORM_TYPE.Belsam => go.AddComponent<BelsamAndroidChannel>(),
            _ => go.AddComponent<NonePlatform>(),
        };
    }

    public static void Login()
    {
        if (isSwitchLogin)
        {
            EnterServerList();
            return;
        }

        platform?.Login();
    }

    /// <summary>The script's <c>LoginCtrl.Instance.GS_Request()</c>; then the switch-login flag is cleared.</summary>
    public static void EnterServerList()
    {
        ScriptRuntimeManager.Invoke("LoginCtrl", [new InvokeStack("Instance", InvokeType.Property), new InvokeStack("GS_Request", InvokeType.Method)]);
        isSwitchLogin = false;
    }

    public static void Pay(PayInfo payData) => platform?.Pay(payData);

    /// <summary>Reports the role to the channel once a role exists (role id above 0).</summary>
    public static void SendData(SubmitExtendDataType type)
    {
        var pool = ScriptRuntimeManager.DataPoolObj;
        if (pool == null)
        {
            return;
        }

        var roleId = Convert.ToInt64(
            ScriptRuntimeManager.Invoke(pool, [new InvokeStack("acountInfo", InvokeType.Field), new InvokeStack("rolerId", InvokeType.Property)]),
            CultureInfo.InvariantCulture);
        if (roleId <= 0)
        {
            return;
        }

        platform?.SendData(type);
    }

    public static void Logout() => platform?.Logout();

    public static void ExitSDK() => platform?.Exit();

    /// <summary>A device notice switch; it has no effect here.</summary>
    public static void sendNotice(bool open, int content_id)
    {
    }

    /// <summary>The channel's IPv6 answer, else the host followed by "&amp;ipv4".</summary>
    public static string GetIPv6(string host, string port)
    {
        var answer = platform?.GetIPv6(host, port);
        return string.IsNullOrEmpty(answer) ? host + "&ipv4" : answer;
    }

    /// <summary>The address to connect to and its family code (2 IPv4, 23 IPv6).</summary>
    public static void GetIpType(string serverIp, string serverPort, out string newServerIp, out int type)
    {
        newServerIp = serverIp;
        type = 2;
        try
        {
            var answer = GetIPv6(serverIp, serverPort);
            if (string.IsNullOrEmpty(answer))
            {
                return;
            }

            var pieces = answer.Split('&');
            if (pieces.Length < 2 || pieces[1] != "ipv6")
            {
                return;
            }

            newServerIp = pieces[0];
            type = 23;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>
    /// The application's version text split at '.' into integers. A piece that is not a decimal integer throws a
    /// <see cref="FormatException"/> naming the version, so callers can report it plainly.
    /// </summary>
    public static int[] GetVersionArr()
    {
        var text = getVersionName();
        var pieces = text.Split('.');
        var result = new int[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            if (!int.TryParse(pieces[i], NumberStyles.None, CultureInfo.InvariantCulture, out result[i]))
            {
                throw new FormatException($"application version \"{text}\" has a piece that is not a number: \"{pieces[i]}\"");
            }
        }

        return result;
    }

    public static string getVersionName() => Application.Version;
}
