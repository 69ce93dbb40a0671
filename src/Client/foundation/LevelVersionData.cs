namespace Client.Foundation;

/// <summary>One entry of the installed-file index: a file listed in "LevelVersion.xml".</summary>
public sealed class LevelVersionData
{
    private string? m_realName;

    /// <summary>Logical path relative to "HotUpdate", '/' separators, as the list gives it (a leading '/' kept).</summary>
    public string name { get; set; } = "";

    /// <summary>Size in kilobytes.</summary>
    public int size { get; set; }

    /// <summary>MD5 of the stored bytes as text.</summary>
    public string md5 { get; set; } = "";

    /// <summary>The stored file is an encrypted resource file, deciphered on every read.</summary>
    public bool IsUseEncryption { get; set; }

    /// <summary>The file is stored under its digest instead of its file name.</summary>
    public bool IsMd5Name { get; set; }

    /// <summary>The entry's version text.</summary>
    public string version { get; set; } = "";

    /// <summary>
    /// The stored path relative to "HotUpdate": <see cref="name"/>, or with <see cref="IsMd5Name"/> its last
    /// component replaced by <see cref="md5"/>. Computed on first read and kept.
    /// </summary>
    public string RealName => m_realName ??= ComputeRealName();

    private string ComputeRealName()
    {
        if (!IsMd5Name)
        {
            return name;
        }

        var fileName = name[(name.LastIndexOf('/') + 1)..];
        var at = fileName.Length == 0 ? name.Length : name.LastIndexOf(fileName, StringComparison.Ordinal);
        return string.Concat(name.AsSpan(0, at), md5);
    }
}
