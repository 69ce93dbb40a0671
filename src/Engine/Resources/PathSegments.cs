namespace Engine.Resources;

/// <summary>Checks the '/'-separated segments of a resource path without splitting it.</summary>
public static class PathSegments
{
    /// <summary>True when no segment is empty, "." or "..", and none holds a colon.</summary>
    public static bool ArePlain(ReadOnlySpan<char> path)
    {
        while (true)
        {
            var end = path.IndexOf('/');
            var segment = end < 0 ? path : path[..end];
            if (segment.IsEmpty || segment is "." or ".." || segment.Contains(':'))
            {
                return false;
            }

            if (end < 0)
            {
                return true;
            }

            path = path[(end + 1)..];
        }
    }
}
