using Engine.Core;

namespace Client.Foundation;

/// <summary>The asset server address derived from the application's version text. Nothing in the client reads it yet.</summary>
public static class ResourceCommon
{
    /// <summary>Versions whose fourth part names the fixed asset server.</summary>
    private static readonly string[] ServerNumbers = ["1", "2", "3", "4", "5", "8", "9"];

    /// <summary>Address of the plain-text notice file (a per-build setting).</summary>
    public static string noticeAddress = "http://127.0.0.1/notice.txt";

    /// <summary>Host of the fixed asset server, with a trailing '/' (a per-build setting).</summary>
    public static string AssetServerHost { get; set; } = "http://127.0.0.1/";

    /// <summary>
    /// The asset server's base address for this application version ("major.minor.upgrade.server"), or empty.
    /// </summary>
    public static string _mServerAssetPath
    {
        get
        {
            var version = Application.Version;
            if (string.IsNullOrEmpty(version))
            {
                return "";
            }

            var parts = version.Split('.');
            if (parts.Length != 4)
            {
                Log.Error("版本号获取出现问题 版本号末班为 大版本号.小版本号.升级号.资源服务器号（x.x.x.x) 请查看格式");
                return "";
            }

            return Array.IndexOf(ServerNumbers, parts[3]) >= 0 ? AssetServerHost + "assetbundles/" : "";
        }
    }

    /// <summary><see cref="_mServerAssetPath"/> followed by "android".</summary>
    public static string mSaveAssetPath => _mServerAssetPath + "android";

    /// <summary>"{mSaveAssetPath}/{path}".</summary>
    public static string getServerPath(string path) => mSaveAssetPath + "/" + path;
}
