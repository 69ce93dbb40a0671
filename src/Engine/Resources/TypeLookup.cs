using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Resources;

/// <summary>
/// Resolves type names written in templates, scenes and data assets: a full name ("Engine.Audio.AudioSource") looked
/// up in the loaded, non-collectible assemblies, loading an assembly named after the namespace when needed.
/// </summary>
public static class TypeLookup
{
    private static readonly ConcurrentDictionary<string, Type> Cache = new(StringComparer.Ordinal);

    /// <summary>The type named <paramref name="fullName"/>, or null when no assembly has it.</summary>
    public static Type? Find(string fullName)
    {
        ArgumentNullException.ThrowIfNull(fullName);
        if (Cache.TryGetValue(fullName, out var cached))
        {
            return cached;
        }

        // Misses are not cached: an assembly loaded later may still bring the type.
        var found = Search(fullName);
        if (found != null)
        {
            Cache[fullName] = found;
        }

        return found;
    }

    private static Type? Search(string fullName)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            // Script assemblies live in a collectible context; caching their types would keep it alive.
            if (assembly.IsCollectible || assembly.IsDynamic)
            {
                continue;
            }

            var t = assembly.GetType(fullName, throwOnError: false);
            if (t != null)
            {
                return t;
            }
        }

        // Not loaded yet: try assemblies named like the namespace ("Client.Battle.Model.X" → Client.Battle.Model, Client.Battle, Client).
        for (var dot = fullName.LastIndexOf('.'); dot > 0; dot = fullName.LastIndexOf('.', dot - 1))
        {
            var t = TryLoad(fullName[..dot])?.GetType(fullName, throwOnError: false);
            if (t != null)
            {
                return t;
            }
        }

        return null;
    }

    private static Assembly? TryLoad(string name)
    {
        try
        {
            return Assembly.Load(new AssemblyName(name));
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException or ArgumentException)
        {
            return null;
        }
    }
}
