using Engine.Resources;

namespace Client.Battle.Model;

/// <summary>Checks names from the script or events before they become part of a resource path.</summary>
internal static class BattleResourceName
{
    /// <summary>True for a plain relative name: no "..", "." or empty segment, no colon, backslash or leading '/'.</summary>
    public static bool IsPlainRelative(string? name)
    {
        return !string.IsNullOrEmpty(name) && name[0] != '/' && !name.Contains('\\', StringComparison.Ordinal) && PathSegments.ArePlain(name);
    }
}
