/*
 * Turns a path from the manifest into a full path below a base folder, or throws a
 * ContentException that starts with the caller's label.
 */
namespace ContentBuilder;

/// <summary>Checks manifest paths: relative, '/'-separated, no ".." or drive forms, and inside the base folder.</summary>
internal static class ContentPath
{
    public static string Resolve(string baseFolder, string relative, string what)
    {
        if (string.IsNullOrWhiteSpace(relative))
        {
            throw new ContentException($"{what}: empty path");
        }

        var trimmed = relative.TrimStart('/', '\\');
        foreach (var segment in trimmed.Split('/', '\\'))
        {
            if (segment.Length == 0 || segment == "." || segment == ".." || segment.Contains(':', StringComparison.Ordinal))
            {
                throw new ContentException($"{what}: bad path \"{relative}\"");
            }
        }

        var root = Path.GetFullPath(baseFolder);
        var full = Path.GetFullPath(Path.Combine(root, trimmed));
        // The added separator makes the prefix end at a folder boundary: with root "/a/content",
        // the path "/a/content2/x" does not pass.
        if (!full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ContentException($"{what}: path \"{relative}\" leaves its folder");
        }

        return full;
    }
}
