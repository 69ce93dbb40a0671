namespace Client.Foundation;

/// <summary>Checks for names that become file names (player ids, log types, formation names).</summary>
public static class FileNames
{
    /// <summary>
    /// A plain name: not empty, no path separators, no drive colon, no ".." and no control characters, and not only
    /// dots or spaces. Anything else could point outside its folder.
    /// </summary>
    public static bool IsPlainName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains("..", StringComparison.Ordinal) || name.Trim('.', ' ').Length == 0)
        {
            return false;
        }

        foreach (var c in name)
        {
            if (c is '/' or '\\' or ':' || char.IsControl(c))
            {
                return false;
            }
        }

        return name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
    }
}
