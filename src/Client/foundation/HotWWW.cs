using Engine.Net;
using Engine.Rendering;
using Engine.Resources;
using Engine.Routines;

namespace Client.Foundation;

/// <summary>
/// Fetches one installed file whole by its logical path, resolved through the installed-file index to the installed
/// folder or the built-in copy, and deciphers flagged files. A routine that yields it resumes when it is done.
/// Main thread only.
/// </summary>
public sealed class HotWWW : CustomWait, IDisposable
{
    public static readonly char[] trimChar = ['/', '\\'];

    /// <summary>Resolved URL per requested path; dropped whenever the installed-file index is replaced.</summary>
    public static readonly Dictionary<string, string> dicUrlOrNewUrl = new(StringComparer.Ordinal);

    /// <summary>Index entry per requested path; dropped with <see cref="dicUrlOrNewUrl"/>.</summary>
    public static readonly Dictionary<string, LevelVersionData> dicUrlOrVersionData = new(StringComparer.Ordinal);

    private readonly string m_url;
    private readonly LevelVersionData? entry;
    private WebRequest? m_www;
    private byte[]? m_bytes;
    private ResourceBundle? m_assetBundle;
    private Texture2D? m_texture;
    private string? m_text;
    private Texture2D? m_textureNonReadable;

    /// <summary>Resolves <paramref name="url"/> and starts the request.</summary>
    public HotWWW(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        m_url = url;
        var resolved = NewURl(url);
        dicUrlOrVersionData.TryGetValue(url, out entry);
        m_www = WebRequest.Get(resolved).Send();
    }

    /// <summary>The requested path as given.</summary>
    public string url => m_url;

    /// <summary>The fetched bytes, deciphered when the entry is flagged (a cipher error is thrown then, nothing cached).</summary>
    public byte[]? bytes
    {
        get
        {
            if (m_bytes is null && m_www is { IsDone: true } request && string.IsNullOrEmpty(request.Error))
            {
                m_bytes = IsFlagged ? HotDataContext.DecryptBytes(request.Bytes) : request.Bytes;
            }

            return m_bytes;
        }
    }

    /// <summary>The fetched bytes as a bundle; none when the fetch failed or the bytes are no bundle.</summary>
    public ResourceBundle? assetBundle => m_assetBundle ??= bytes is { } b ? ResourceBundle.LoadFromMemory(b, m_url) : null;

    /// <summary>The fetched picture.</summary>
    public Texture2D? texture => m_texture ??= DecodePicture();

    /// <summary>The fetched picture for drawing only (the engine keeps no separate non-readable form).</summary>
    public Texture2D? textureNonReadable => m_textureNonReadable ??= DecodePicture();

    /// <summary>The fetched bytes as UTF-8 text.</summary>
    public string? text
    {
        get
        {
            if (m_text is null && m_www is { IsDone: true } request && string.IsNullOrEmpty(request.Error))
            {
                m_text = IsFlagged ? System.Text.Encoding.UTF8.GetString(bytes!) : request.Text;
            }

            return m_text;
        }
    }

    /// <summary>The request's error text; none when there is none.</summary>
    public string? error => m_www?.Error;

    public bool isDone => m_www?.IsDone ?? true;

    public float progress => m_www is null ? 1f : m_www.IsDone ? 1f : m_www.DownloadProgress;

    public bool keepWaiting => !isDone;

    public override bool KeepWaiting => keepWaiting;

    private bool IsFlagged => entry is { IsUseEncryption: true };

    /// <summary>
    /// The URL for a requested path: through the index to the installed folder (updates on) or the built-in copy,
    /// the md5 name replacing the file name where the entry says so; unlisted paths as given (updates on) or under
    /// the built-in copy (updates off). Index resolutions and built-in ones are remembered.
    /// </summary>
    public static string NewURl(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (dicUrlOrNewUrl.TryGetValue(url, out var known))
        {
            return known;
        }

        var s = url.TrimStart(trimChar).Replace('\\', '/');
        if (HotDataContext.Instance.LevelVersionDic.TryGetValue(s, out var data))
        {
            dicUrlOrVersionData[url] = data;
            if (data.IsMd5Name)
            {
                s = s[..(s.LastIndexOf('/') + 1)] + data.md5;
            }

            var resolved = HotDataContext.wwwReadPath + "/" + s;
            dicUrlOrNewUrl[url] = resolved;
            return resolved;
        }

        if (HotDataContext.IsHotUpdate)
        {
            return s;
        }

        var streaming = HotDataContext.streamingReadPath;
        string result;
        if (s.Contains(streaming, StringComparison.Ordinal) || s.Contains("HTTP", StringComparison.Ordinal) || s.Contains("http", StringComparison.Ordinal))
        {
            result = s;
        }
        else if (InstalledPath.CheckRelative(s) is { } why)
        {
            // Unlisted relative paths stay inside the built-in copy; the request then fails on the refused path.
            Engine.Core.Log.Error($"HotWWW refused path {url}: {why}");
            return s;
        }
        else
        {
            result = streaming + "/" + s;
        }

        dicUrlOrNewUrl[url] = result;
        return result;
    }

    /// <summary>Forgets every remembered resolution (the installed-file index was replaced).</summary>
    public static void DropAddressCaches()
    {
        dicUrlOrNewUrl.Clear();
        dicUrlOrVersionData.Clear();
    }

    /// <summary>Releases the request.</summary>
    public void Dispose()
    {
        m_www?.Dispose();
        m_www = null;
    }

    private Texture2D? DecodePicture()
    {
        if (bytes is not { } b)
        {
            return null;
        }

        var picture = new Texture2D(2, 2);
        return picture.LoadImage(b) ? picture : null;
    }
}
