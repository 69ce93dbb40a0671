namespace Client.Foundation;

/// <summary>
/// Checks for names that come from version lists and servers before they become file paths: a leading '/' or '\'
/// is legal and stripped; ".." segments, colons (drive forms), control characters and, for plain names,
/// separators are refused; a combined path must stay inside its base folder.
/// </summary>
public static class InstalledPath
{
    private static readonly char[] Separators = ['/', '\\'];

    /// <summary>Why a logical path is refused, or null when it is acceptable.</summary>
    public static string? CheckRelative(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "empty name";
        }

        var trimmed = name.TrimStart(Separators);
        if (trimmed.Length == 0)
        {
            return "empty name";
        }

        foreach (var c in trimmed)
        {
            if (c == ':')
            {
                return "drive or colon form";
            }

            if (char.IsControl(c))
            {
                return "control character";
            }
        }

        foreach (var segment in trimmed.Split(Separators))
        {
            if (segment == "..")
            {
                return "'..' segment";
            }
        }

        return null;
    }

    /// <summary>Why a plain file name (such as an md5 name) is refused, or null when it is acceptable.</summary>
    public static string? CheckPlainName(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "empty name";
        }

        if (name is "." or "..")
        {
            return "'..' segment";
        }

        foreach (var c in name)
        {
            if (c is '/' or '\\')
            {
                return "path separator";
            }

            if (c == ':')
            {
                return "drive or colon form";
            }

            if (char.IsControl(c))
            {
                return "control character";
            }
        }

        return null;
    }

    /// <summary>
    /// The full path of <paramref name="relative"/> under <paramref name="baseFolder"/>, or null when the name is
    /// refused or the result would leave the folder.
    /// </summary>
    public static string? Combine(string baseFolder, string relative)
    {
        ArgumentNullException.ThrowIfNull(baseFolder);
        if (CheckRelative(relative) is not null)
        {
            return null;
        }

        var root = Path.GetFullPath(baseFolder);
        var full = Path.GetFullPath(Path.Combine(root, relative.TrimStart(Separators)));
        var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSeparator, StringComparison.Ordinal) ? full : null;
    }
}
